/*
 * Fixes the money amount per product id, which BriskoPurchaseRewardResolver merges with what the
 * server adds.
 */
namespace Brisko.NorvikSdk;

/// <summary>The money each pack credits, whatever the catalogue says.</summary>
public static class BriskoProductRewards
{
    public static readonly IReadOnlyDictionary<string, int> Amounts = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase)
    {
        ["com.brisko.gp99"] = 150,
        ["com.brisko.gp499"] = 800,
        ["com.brisko.gp999"] = 1700,
        ["com.brisko.gp1499"] = 2700,
        ["com.brisko.gp1999"] = 3800,
        ["com.brisko.gp2999"] = 6000,
        ["com.brisko.gp4999"] = 10000,
        ["com.brisko.gp9999"] = 24000,
    };

    /// <summary>
    /// A null id becomes empty text because the dictionary throws on a null key; an unlisted id
    /// gives false and 0.
    /// </summary>
    public static bool TryGetAmount(string? productId, out int amount) => Amounts.TryGetValue(productId ?? "", out amount);
}
