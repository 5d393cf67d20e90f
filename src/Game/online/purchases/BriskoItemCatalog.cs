/*
 * Ties the names a reward may use for money to the one item id that can be credited; RewardService
 * resolves map keys and money keys here.
 */
namespace Brisko.NorvikSdk;

/// <summary>The items a reward can name: only money, item 1.</summary>
public static class BriskoItemCatalog
{
    public const int MoneyItemId = 1;

    public static bool IsKnownItemId(int id) => id == MoneyItemId;

    /// <summary>
    /// Case is ignored but spaces are not trimmed: "Coin" gives 1, " coin" gives false and 0.
    /// </summary>
    public static bool TryResolveAlias(string? key, out int itemId)
    {
        itemId = 0;
        if (key is null) return false;
        if (key.Equals("money", StringComparison.OrdinalIgnoreCase) || key.Equals("coin", StringComparison.OrdinalIgnoreCase)
            || key.Equals("coins", StringComparison.OrdinalIgnoreCase) || key == "1")
        {
            itemId = MoneyItemId;
            return true;
        }
        return false;
    }

    public static string GetRewardDisplayName(int id) => id == MoneyItemId ? "Coins" : "Reward";
}
