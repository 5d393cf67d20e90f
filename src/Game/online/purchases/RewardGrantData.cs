namespace Brisko.NorvikSdk;

/// <summary>Amounts per item id. Amounts add up and saturate at the 32-bit limit rather than wrap.</summary>
public sealed class RewardGrantData
{
    public Dictionary<int, int> ItemCounts { get; } = new();

    public void AddItem(int itemId, int amount)
    {
        if (amount <= 0) return;
        ItemCounts.TryGetValue(itemId, out var current);
        ItemCounts[itemId] = (int)Math.Min(int.MaxValue, (long)current + amount);
    }

    public bool HasAnyReward() => ItemCounts.Count > 0;

    public int AmountOf(int itemId) => ItemCounts.TryGetValue(itemId, out var amount) ? amount : 0;
}
