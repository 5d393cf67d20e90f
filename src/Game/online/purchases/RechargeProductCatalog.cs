/*
 * Turns the JSON text of the money packs into a sorted in-memory list of product definitions and
 * answers lookups over it. The first read of Instance fetches the text through the platform's
 * world and passes it to Parse, which skips incomplete entries, fills in defaults and sorts; later
 * reads return the cached object. AllProducts and GetProduct see enabled products only, while
 * AllDefinitions and Find also see disabled ones.
 */
using System.Text.Json;
using Engine.Content;
using Engine.Diagnostics;
using NorvikSDK;

namespace Brisko.NorvikSdk;

/// <summary>The money packs, read once from the text asset "Config/RechargeProductCatalog".</summary>
public sealed class RechargeProductCatalog
{
    public const string ResourcePath = "Config/RechargeProductCatalog";

    private static readonly JsonSerializerOptions ReadOptions = Corvel.RechargeCatalogJsonContext.Default.ReadingOptions();

    private static RechargeProductCatalog? instance;

    private readonly List<RechargeProductDefinition> definitions;

    private RechargeProductCatalog(List<RechargeProductDefinition> definitions) => this.definitions = definitions;

    /// <summary>The shared catalogue, loaded on first use from the online layer's content.</summary>
    public static RechargeProductCatalog Instance
    {
        get
        {
            if (instance is not null) return instance;
            var world = NorvikSdkKerno.Platform;
            var text = world?.Content.LoadResourceText(ResourcePath);
            // The result is cached even when it is empty, so the asset is not read again until
            // ResetProcessState clears the field.
            return instance = Parse(text, world?.Log);
        }
    }

    /// <summary>The enabled products, in catalogue order.</summary>
    public List<RechargeProductDefinition> AllProducts => definitions.FindAll(static d => d.Enabled);

    /// <summary>
    /// Exposes the internal list itself rather than a copy, whereas AllProducts builds a new list
    /// on each call.
    /// </summary>
    public IReadOnlyList<RechargeProductDefinition> AllDefinitions => definitions;

    /// <summary>
    /// The slot id is the sort order that Parse assigned; null when no enabled product matches both
    /// values.
    /// </summary>
    public RechargeProductDefinition? GetProduct(RechargeType rechargeType, int slotId) =>
        definitions.Find(d => d.Enabled && d.RechargeType == rechargeType && d.SlotId == slotId);

    /// <summary>Reads a catalogue text; a missing or unreadable one gives an empty catalogue and an error line.</summary>
    public static RechargeProductCatalog Parse(string? text, Log? log)
    {
        if (text is null)
        {
            log?.Error("RechargeProductCatalog: config asset not found at Resources/Config/RechargeProductCatalog. Run the project menu NorvikSDK / Sync Recharge Catalog to regenerate it from StreamingAssets.");
            return new RechargeProductCatalog([]);
        }
        RechargeCatalogFile? file;
        try
        {
            file = JsonSerializer.Deserialize(text, ReadOptions.For<RechargeCatalogFile>());
        }
        catch (Exception e)
        {
            log?.Error("RechargeProductCatalog parse failed: " + e.Message);
            return new RechargeProductCatalog([]);
        }
        var result = new List<RechargeProductDefinition>();
        // The JSON text "null" or a missing product list yields an empty catalogue without an
        // error line.
        var entries = file?.products;
        for (var i = 0; entries is not null && i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry is null || string.IsNullOrWhiteSpace(entry.key) || string.IsNullOrWhiteSpace(entry.productId)) continue;
            // A missing, zero or negative order falls back to the entry's 1-based position in the
            // file. Skipped entries still count: with the entry at index 1 skipped, the one at
            // index 2 still gets 3.
            var sortOrder = entry.sortOrder is > 0 ? entry.sortOrder.Value : i + 1;
            // Without a "money" value the amount is 0, the reward key becomes "money_0" and the
            // product is still listed.
            var money = entry.extra is not null && entry.extra.TryGetValue("money", out var m) ? m : 0;
            result.Add(new RechargeProductDefinition
            {
                Key = entry.key,
                SlotId = sortOrder,
                ProductId = entry.productId,
                ProductKind = string.Equals(entry.productKind, "non_consumable", StringComparison.OrdinalIgnoreCase)
                    ? RechargeProductKind.NonConsumable
                    : RechargeProductKind.Consumable,
                RewardKey = "money_" + money.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Enabled = entry.enabled ?? true,
                SortOrder = sortOrder,
                FallbackPriceSlot = sortOrder,
                Money = money,
            });
        }
        // GetProduct and Find return the first match, so the sort makes the lowest order win when
        // several definitions match.
        result.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        return new RechargeProductCatalog(result);
    }

    /// <summary>The first definition, enabled or not, whose product id matches without regard to case.</summary>
    public RechargeProductDefinition? Find(string? productId)
    {
        if (string.IsNullOrEmpty(productId)) return null;
        return definitions.Find(d => string.Equals(d.ProductId, productId, StringComparison.OrdinalIgnoreCase));
    }

    internal static void ResetProcessState() => instance = null;
}
