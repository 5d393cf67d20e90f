namespace Brisko.NorvikSdk;

/// <summary>One money pack of the catalogue, as the store and the delivery use it.</summary>
public sealed record RechargeProductDefinition
{
    public string Key { get; init; } = "";

    public RechargeType RechargeType { get; init; } = RechargeType.Normal;

    public int SlotId { get; init; }

    public string ProductId { get; init; } = "";

    public RechargeProductKind ProductKind { get; init; }

    public string RewardKey { get; init; } = "";

    public bool Enabled { get; init; } = true;

    public int SortOrder { get; init; }

    public int FallbackPriceSlot { get; init; }

    public int Money { get; init; }
}
