/*
 * Covers the two sources of what a purchase is worth: the recharge catalogue and the reward JSON
 * sent by the server. Catalogue text is parsed into sorted definitions, of which the enabled ones
 * form the products on sale, and the shipped file is compared with the built-in money table.
 * Reward JSON of several shapes is reduced to one amount per item. The parsers are called directly
 * with text and a log, so no world or bridge is needed.
 */
using System.Text.Json;
using Brisko.NorvikSdk;
using Engine.Diagnostics;

namespace Game.Tests.Online;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class RechargeCatalogTests
{
    [Fact]
    public void Entries_are_converted_sorted_and_skipped_as_the_catalogue_says()
    {
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        // The entries exercise the conversion rules. A sortOrder of 0 is replaced by the one-based
        // position in the array, where the null entry counts too: "a" is third and gets 3, "c" is
        // fifth and gets 5, and "b" keeps its 6. The entry with a blank key is dropped.
        var catalog = RechargeProductCatalog.Parse("""
            {"Products":[
              {"key":"b","productId":"com.brisko.gp499","sortOrder":6,"extra":{"money":800}},
              null,
              {"key":"a","productId":"com.brisko.gp99","sortOrder":0,"extra":{"money":150},"productKind":"NON_CONSUMABLE"},
              {"key":" ","productId":"x"},
              {"key":"c","productId":"com.brisko.gp999","enabled":false,"extra":{"Money":1}}
            ]}
            """, log);

        Assert.Equal(["a", "c", "b"], catalog.AllDefinitions.Select(d => d.Key));
        var a = catalog.AllDefinitions[0];
        Assert.Equal((3, 3, 3, "money_150", 150, RechargeProductKind.NonConsumable), (a.SortOrder, a.SlotId, a.FallbackPriceSlot, a.RewardKey, a.Money, a.ProductKind));
        var c = catalog.AllDefinitions[1];
        // The amount is 0 because the name inside extra is matched with case and "Money" is not
        // "money"; the list name "Products" above is accepted with a capital.
        Assert.Equal((5, 0, "money_0", false), (c.SortOrder, c.Money, c.RewardKey, c.Enabled));
        Assert.Equal(["a", "b"], catalog.AllProducts.Select(d => d.Key));
        Assert.Same(catalog.AllDefinitions[2], catalog.GetProduct(RechargeType.Normal, 6));
        Assert.Null(catalog.GetProduct(RechargeType.Normal, 5)); // disabled
        // Find ignores case and also returns disabled packs, unlike GetProduct.
        Assert.Same(c, catalog.Find("COM.BRISKO.GP999"));
        // Skipping null or blank entries is silent.
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void A_missing_or_broken_catalogue_is_empty_and_says_so()
    {
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        Assert.Empty(RechargeProductCatalog.Parse(null, log).AllDefinitions);
        Assert.Empty(RechargeProductCatalog.Parse("{\"products\":[", log).AllDefinitions);
        Assert.Empty(RechargeProductCatalog.Parse("null", log).AllDefinitions);
        // Three calls but two errors: absent text and broken JSON are reported, while the valid
        // JSON literal null gives an empty catalogue without a message.
        Assert.Equal(2, sink.Errors.Count);
        Assert.Equal("RechargeProductCatalog: config asset not found at Resources/Config/RechargeProductCatalog. Run the project menu NorvikSDK / Sync Recharge Catalog to regenerate it from StreamingAssets.", sink.Errors[0]);
        Assert.StartsWith("RechargeProductCatalog parse failed: ", sink.Errors[1]);
    }

    [Fact]
    public void The_shipped_catalogue_sells_the_eight_packs_of_the_money_table()
    {
        var text = File.ReadAllText(Path.Combine(Engine.Content.ContentLoader.DefaultRoot(), "Resources", "Config", "RechargeProductCatalog.json"));
        var catalog = RechargeProductCatalog.Parse(text, null);
        Assert.Equal(
            ["com.brisko.gp99", "com.brisko.gp499", "com.brisko.gp999", "com.brisko.gp1499", "com.brisko.gp1999", "com.brisko.gp2999", "com.brisko.gp4999", "com.brisko.gp9999"],
            catalog.AllProducts.Select(p => p.ProductId));
        // The amounts exist both in the file and in code, so changing a pack in only one of them
        // fails here.
        Assert.All(catalog.AllProducts, p => Assert.Equal(BriskoProductRewards.Amounts[p.ProductId], p.Money));
    }

    /// <summary>
    /// Item id 1 is money, and numbers may be strings: 50 + 5 = 55. Fractions are cut, so 2.9 gives
    /// 2. Amounts at several places in one object add up: 5 in rewards, 5 as money and 5 through
    /// itemId make 15. Item 2, booleans and negative amounts add no money, nor does item_map beside
    /// a rewards array.
    /// </summary>
    [Theory]
    [InlineData("{\"money\":100}", 100)]
    [InlineData("{\"rewards\":{\"Coins\":50,\"gems\":9}}", 50)]
    [InlineData("[{\"itemId\":1,\"count\":50},{\"item_type\":\"1\",\"item_count\":\"5\"}]", 55)]
    [InlineData("{\"items\":[{\"itemId\":1,\"amount\":7},{\"itemId\":2,\"amount\":7},3]}", 7)]
    [InlineData("{\"money\":2.9}", 2)]
    [InlineData("{\"money\":\"12\"}", 12)]
    [InlineData("{\"money\":true}", 0)]
    [InlineData("{\"rewards\":[1],\"item_map\":{\"money\":5}}", 0)]
    [InlineData("{\"rewards\":{\"money\":5},\"money\":5,\"itemId\":1,\"amount\":5}", 15)]
    [InlineData("\"money\"", 0)]
    [InlineData("{\"money\":-5}", 0)]
    public void Reward_descriptions_of_every_accepted_shape_add_up(string json, int money)
    {
        using var document = JsonDocument.Parse(json);
        var reward = RewardService.BuildRewardData(document.RootElement);
        Assert.Equal(money, reward?.AmountOf(BriskoItemCatalog.MoneyItemId) ?? 0);
        // Nothing to credit is expressed as null, not as a reward with amount 0, so callers must
        // check for null.
        if (money == 0) Assert.Null(reward);
    }

    [Fact]
    public void An_amount_beyond_32_bits_is_an_error_and_sums_saturate()
    {
        using var huge = JsonDocument.Parse("{\"money\":99999999999}");
        Assert.Throws<OverflowException>(() => RewardService.BuildRewardData(huge.RootElement));
        // Each amount fits in an int but their sum, 4000000000, does not. Adding stops at
        // int.MaxValue, whereas a single amount that is too large throws.
        using var two = JsonDocument.Parse("[{\"money\":2000000000},{\"money\":2000000000}]");
        Assert.Equal(int.MaxValue, RewardService.BuildRewardData(two.RootElement)!.AmountOf(1));
        Assert.Null(RewardService.MergeRewards(null, null));
    }
}
