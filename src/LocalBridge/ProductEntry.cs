namespace LocalBridge;

/// <summary>A product of the bridge's catalogue: what the payment sheet shows for it.</summary>
public sealed record ProductEntry(string ProductId, string Title, string Price);
