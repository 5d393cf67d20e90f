/*
 * Picks the pool by comparing the drop's currency type with the available currencies; when none
 * matches, both lookups return null instead of throwing.
 */
using Engine;

namespace Corvel;

/// <summary>Serves money drops from the drop pool of the matching wallet currency.</summary>
public sealed class CurrencyDropItem : IDropItem
{
    public Currency[] availableCurrencies;

    /// <summary>
    /// A null array becomes an empty one, so the search simply finds nothing.
    /// </summary>
    public CurrencyDropItem(Currency[] availableCurrencies) => this.availableCurrencies = availableCurrencies ?? [];

    public DropableItemType DropItemType => DropableItemType.Money;

    public SceneObject? GetDropObject(DropData data) => GetPool(data)?.GetPooledObject();

    public Pool? GetPool(DropData data)
    {
        for (var i = 0; i < availableCurrencies.Length; i++)
        {
            var currency = availableCurrencies[i];
            // Empty entries are skipped, and the first matching currency wins.
            if (currency is null || currency.currencyType != data.currencyType) continue;
            return currency.Data.DropPool;
        }
        return null;
    }

    public void Initialise()
    {
    }

    public void Unload()
    {
    }
}
