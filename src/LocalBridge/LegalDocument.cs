namespace LocalBridge;

/// <summary>A document the player must accept: Terms of Service, Privacy Policy. A new version asks again.</summary>
public sealed record LegalDocument(string Id, string Title, string Version, string Text);
