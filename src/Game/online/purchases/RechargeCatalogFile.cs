namespace Brisko.NorvikSdk;

/// <summary>The recharge catalogue as stored: a list of products.</summary>
public sealed class RechargeCatalogFile
{
    public List<RechargeCatalogEntry?>? products { get; set; }
}

/// <summary>One product of the stored catalogue.</summary>
public sealed class RechargeCatalogEntry
{
    public string? key { get; set; }

    public string? productId { get; set; }

    public string? productKind { get; set; }

    public bool? enabled { get; set; }

    public int? sortOrder { get; set; }

    public Dictionary<string, int>? extra { get; set; }
}
