/*
 * Tests the store from its offer lists to its buttons, timed free offers and the store page. The
 * purchase tests share one route: ReadyOnline brings up the SDK client with a two-product
 * catalogue, IAPManager.Init hands in the offers, Button wires up a pack, and the checks read the
 * bridge's recorded calls, the busy flag and the feedback text. The free-offer and page tests run
 * in the booted game scene instead. The managers are static, so they are unloaded around each
 * test, and listeners added to IAPManager must come after Init.
 */
using Brisko.NorvikSdk;
using Brisko.Online;
using Corvel;
using Corvel.IAPStore;
using Engine;
using Engine.UI;
using Game.Tests.Online;
using Game.Tests.Startup;
using NorvikSDK;

namespace Game.Tests.Progression.Store;

/// <summary>
/// Puts the class in the collection named for the static services; xUnit runs the classes of one
/// collection one after another, which keeps two tests from changing the same statics at once.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every case and clears
    /// what an earlier class may have left in the two statics.
    /// </summary>
    public StoreTests()
    {
        IAPManager.UnloadStatic();
        IAPButton.UnloadStatic();
    }

    /// <summary>
    /// Also puts back the clock and the feedback binding, because some tests replace the clock or
    /// bind the feedback to a world that is gone afterwards.
    /// </summary>
    public void Dispose()
    {
        IAPManager.UnloadStatic();
        IAPButton.UnloadStatic();
        SaveClock.Reset();
        OnlineFeedback.UnloadStatic();
    }

    private static MonetizationSettings Settings(params IAPItem[] items) => new() { iapSettings = new IAPSettings { storeItems = items } };

    private static IAPItem Item(ProductKeyType key, string id, string price = "$0.99") =>
        new() { productKeyType = key, productId = id, fallbackDisplayPrice = price };

    /// <summary>The SDK client ready, with a catalogue of two packs (the second under an id in other letter case).</summary>
    private static OnlineWorld ReadyOnline()
    {
        // The order counts: the catalogue file is written before the catalogue's process state is
        // reset and the client initialised, so a later read finds these two products. The
        // bootstrap signal comes last and makes the client ready; without it a purchase is refused
        // as still loading.
        var online = new OnlineWorld();
        var config = Path.Combine(online.World.Content.Root, "Resources", "Config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "RechargeProductCatalog.json"), """
            { "products": [
                { "key": "gp99", "productId": "com.brisko.gp99", "extra": { "money": 150 } },
                { "key": "gp499", "productId": "com.brisko.GP499", "extra": { "money": 800 } } ] }
            """);
        RechargeProductCatalog.ResetProcessState();
        OnlineFeedback.Bind(online.World);
        NorvikSdkKerno.Initialize("{}");
        NorvikSdkHost.PublishBootstrapReady();
        return online;
    }

    private static IAPButton Button(World world, ProductKeyType key)
    {
        var o = new SceneObject(world, "Pack");
        // The object stays inactive until button, image, text and key are assigned, so that
        // whatever the component does on activation finds them set.
        o.SetActive(false);
        var image = o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        var price = new SceneObject(world, "Price", o.Transform).AddComponent<Text>();
        var iap = o.AddComponent<IAPButton>();
        iap.button = button;
        iap.backImage = image;
        iap.priceText = price;
        iap.key = key;
        o.SetActive(true);
        return iap;
    }

    [Fact]
    public void A_purchase_marks_the_store_busy_and_asks_the_bridge_for_the_catalogue_product()
    {
        using var online = ReadyOnline();
        // The second offer is written gp499 while the catalogue has GP499, so the match has to
        // ignore letter case.
        IAPManager.Init(Settings(Item(ProductKeyType.GoldSmall, "com.brisko.gp99"), Item(ProductKeyType.GoldMedium, "com.brisko.gp499")));
        var busy = new List<bool>();
        NorvikSdkHost.PurchaseBusyChanged += busy.Add;
        var small = Button(online.World, ProductKeyType.GoldSmall);
        var medium = Button(online.World, ProductKeyType.GoldMedium);
        Assert.True(small.button!.Interactable);

        medium.button!.Click();
        Assert.Equal([true], busy);
        // The bridge gets the catalogue's spelling, not the one from the settings:
        // com.brisko.gp499 goes in and com.brisko.GP499 comes out.
        Assert.Equal(["com.brisko.GP499"], online.Bridge.Calls.Where(c => c.Method == "startPurchase").Select(c => (string?)c.Args[0]));
        // The busy flag blocks both packs, not only the one that was pressed.
        Assert.False(small.button.Interactable);
        Assert.False(medium.button.Interactable);

        // A second finger on another pack while the first purchase runs starts nothing.
        var failures = new List<(ProductKeyType, PurchaseFailureReason)>();
        IAPManager.OnPurchaseFailded += (k, r) => failures.Add((k, r));
        // Calls the manager directly because the button is already disabled; the refusal has to
        // come from the manager itself. The call count below stays at 1, the purchase of the
        // medium pack.
        IAPManager.BuyProduct(ProductKeyType.GoldSmall);
        Assert.Equal("Another purchase is already being processed.", OnlineFeedback.Host!.CurrentMessage);
        Assert.Equal([(ProductKeyType.GoldSmall, PurchaseFailureReason.PurchasingUnavailable)], failures);
        Assert.Equal(1, online.Bridge.CallCount("startPurchase"));

        // A canceled payment clears the busy flag and the buttons come back.
        NorvikSdkHost.PublishPurchaseBusy(false);
        Assert.True(small.button.Interactable);
        Assert.True(medium.button.Interactable);
    }

    /// <summary>
    /// Each case leaves a single reason to refuse: the first two have a ready client but a product
    /// outside the catalogue or no id, the third has a known product but a client that is not
    /// ready.
    /// </summary>
    [Theory]
    [InlineData(false, "com.brisko.unknown", "This purchase is unavailable", PurchaseFailureReason.ProductUnavailable)]
    [InlineData(false, "", "This purchase is unavailable", PurchaseFailureReason.ProductUnavailable)]
    [InlineData(true, "com.brisko.gp99", "Online services are still loading", PurchaseFailureReason.PurchasingUnavailable)]
    public void A_purchase_that_cannot_start_says_why_and_starts_nothing(bool notReady, string productId, string message, PurchaseFailureReason reason)
    {
        using var online = ReadyOnline();
        // Takes back the readiness that ReadyOnline has just published, while the feedback stays
        // bound so the message can still be read.
        if (notReady) NorvikSdkHost.ResetForColdStart();
        IAPManager.Init(Settings(Item(ProductKeyType.GoldSmall, productId)));
        var failures = new List<(ProductKeyType, PurchaseFailureReason)>();
        IAPManager.OnPurchaseFailded += (k, r) => failures.Add((k, r));
        IAPManager.BuyProduct(ProductKeyType.GoldSmall);
        Assert.Equal(message, OnlineFeedback.Host!.CurrentMessage);
        Assert.Equal([(ProductKeyType.GoldSmall, reason)], failures);
        Assert.Equal(0, online.Bridge.CallCount("startPurchase"));
        Assert.False(NorvikSdkHost.IsPurchaseBusy);
    }

    [Fact]
    public void A_button_needs_a_price_and_a_product_id_and_the_first_item_of_a_key_wins()
    {
        using var online = ReadyOnline();
        // One item lacks a price, one lacks an id, and GoldBig is listed twice with different ids
        // and prices to show which entry is used.
        IAPManager.Init(Settings(
            Item(ProductKeyType.GoldSmall, "com.brisko.gp99", price: ""),
            Item(ProductKeyType.GoldMedium, "", price: "$4.99"),
            Item(ProductKeyType.GoldBig, "com.brisko.gp999", price: "$9.99"),
            Item(ProductKeyType.GoldBig, "com.brisko.other", price: "$1.00")));
        var noPrice = Button(online.World, ProductKeyType.GoldSmall);
        Assert.False(noPrice.button!.Interactable);
        // With an empty price the whole text object is switched off, whereas a missing id below
        // leaves the price visible and only blocks the button.
        Assert.False(noPrice.priceText!.SceneObject.ActiveSelf);
        var noId = Button(online.World, ProductKeyType.GoldMedium);
        Assert.False(noId.button!.Interactable);
        Assert.Equal("$4.99", noId.priceText!.Value);
        Assert.Equal("com.brisko.gp999", IAPManager.GetIAPItem(ProductKeyType.GoldBig)!.productId);
        Assert.Equal("$9.99", Button(online.World, ProductKeyType.GoldBig).priceText!.Value);
        Assert.Null(IAPManager.GetProductData(ProductKeyType.GoldMedium));
        // com.brisko.gp999 is not among the two catalogue products, yet it has product data
        // because its id is filled in. Its local price reads 0.00 USD, while the button shows the
        // fallback $9.99.
        Assert.Equal("0.00 USD", IAPManager.GetProductData(ProductKeyType.GoldBig)!.GetLocalPrice());
    }

    [Fact]
    public void After_a_cold_restart_the_front_hears_the_busy_flag_again()
    {
        using var online = ReadyOnline();
        IAPManager.Init(Settings(Item(ProductKeyType.GoldSmall, "com.brisko.gp99")));
        NorvikSdkHost.ResetForColdStart();
        // The second Init gets no items, so the lookup at the end shows that the first list is
        // kept while the link to the host's busy flag is made anew.
        IAPManager.Init(Settings());
        var changes = 0;
        IAPManager.OnPurchaseStateChanged += () => changes++;
        NorvikSdkHost.PublishPurchaseBusy(true);
        NorvikSdkHost.PublishPurchaseBusy(false);
        // One change for each publish. A lost subscription would give 0 and a doubled one 4.
        Assert.Equal(2, changes);
        Assert.Equal("com.brisko.gp99", IAPManager.GetIAPItem(ProductKeyType.GoldSmall)!.productId);
    }

    /// <summary>
    /// Hours are a total and not the hour within a day: 26 hours give 26:00:00, although
    /// TimeSpan.Hours would be 2. Hours carry no leading zero, minutes and seconds do, and a zero
    /// span still shows 00:00.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 9, "1:05:09")]
    [InlineData(0, 4, 30, "04:30")]
    [InlineData(26, 0, 0, "26:00:00")]
    [InlineData(0, 0, 0, "00:00")]
    public void The_count_down_shows_hours_only_when_there_are_some(int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, new TimerRewardsHolder().FormatTimer(new TimeSpan(hours, minutes, seconds)));

    [Fact]
    public void A_free_offer_claimed_at_ten_counts_down_and_is_free_again_at_eleven_also_after_a_restart()
    {
        using var game = new GameSceneFixture();
        var now = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Local);
        // The clock reads the local variable at each call, so assigning now later in the test
        // moves the time for the offers.
        SaveClock.Set(() => now);
        var before = CurrencyController.Get(CurrencyType.Money);
        // Each call builds a separate offer with the same save id and a 60 minute timer, which is
        // how the second one finds the first one's claim.
        TimerRewardsHolder Offer()
        {
            var o = new SceneObject(game.World, "Free Offer");
            o.SetActive(false);
            o.AddComponent<CurrencyReward>().currencies = [new CurrencyReward.CurrencyData { amount = 40 }];
            var holder = o.AddComponent<TimerRewardsHolder>();
            holder.saveID = "test_free";
            holder.timerDurationInMinutes = 60;
            holder.button = o.AddComponent<Button>();
            holder.timerText = new SceneObject(game.World, "Text", o.Transform).AddComponent<Text>();
            o.SetActive(true);
            return holder;
        }

        var offer = Offer();
        game.Frames(1);
        Assert.Equal("FREE", offer.timerText!.Value);
        offer.button!.Click();
        Assert.Equal(before + 40, CurrencyController.Get(CurrencyType.Money));
        now = now.AddSeconds(1);
        game.Frames(1);
        Assert.Equal("59:59", offer.timerText.Value);
        Assert.False(offer.button.Interactable);
        // A click on the disabled button must not pay a second time, hence the same total as
        // before.
        offer.button.Click();
        Assert.Equal(before + 40, CurrencyController.Get(CurrencyType.Money));

        // The claim time is kept: a new offer for the same save id counts on from it.
        var again = Offer();
        // The clock is now at 10:30:01, so 29:59 is left of the hour that began at 10:00:00.
        now = now.AddMinutes(30);
        game.Frames(1);
        Assert.Equal("29:59", again.timerText!.Value);
        // Exactly 60 minutes after the claim: the offer is free at the very moment the timer
        // reaches zero, not one second later.
        now = new DateTime(2026, 12, 24, 11, 0, 0, DateTimeKind.Local);
        game.Frames(1);
        Assert.Equal("FREE", again.timerText.Value);
        Assert.True(again.button!.Interactable);
    }

    [Fact]
    public void The_store_opens_from_the_menu_with_its_offers_popping_in_and_coins_fly_when_a_pack_is_credited()
    {
        using var game = new GameSceneFixture();
        IAPManager.Init(MonetizationSettings.Load(game.World, "store/MonetizationSettings.json"));
        game.Frames(3);
        var menu = UIController.GetPage<UIMainMenu>()!;
        menu.iapStoreButton!.button!.Click();
        var store = UIController.GetPage<UIStore>()!;
        Assert.True(store.isPageDisplayed);
        Assert.Equal(10, store.offersTransforms.Count);
        // Checked before any frame runs after the click, so the offers are still at scale 0, where
        // their pop-in starts.
        Assert.All(store.offersTransforms, o => Assert.Equal(0f, o.Transform.LocalScale.X));
        var opened = false;
        UIController.PageOpened += (p, _) => opened |= p == store;
        // Ten frames are a sixth of a second, too short for the pop-in; the page reports itself
        // opened only within the 40 frames that follow.
        game.Frames(10);
        Assert.False(opened);
        game.Frames(40);
        Assert.True(opened);
        Assert.All(store.offersTransforms, o => Assert.Equal(1f, o.Transform.LocalScale.X, 3));

        var packs = store.SceneObject.GetComponentsInChildren<IAPButton>();
        Assert.Equal(8, packs.Count);
        Assert.Equal(["$0.99", "$4.99", "$9.99", "$14.99", "$19.99", "$29.99", "$49.99", "$99.99"], packs.Select(p => p.priceText!.Value));
        var best = store.SceneObject.GetComponentsInChildren<Text>().Single(t => t.Value == "BEST VALUE");
        Assert.Equal("Pack GoldTier8", best.Transform.Parent!.Parent!.SceneObject.Name);

        // No payment is completed here: the test raises the currency notice itself after the click
        // on the pack, and that must launch one cloud.
        packs[2].OnButtonClicked();
        OnlineUiRefresh.NotifyCurrencyChanged();
        Assert.Single(FloatingCloud.ActiveClouds);

        // A free offer's coins fly too, and are credited at once.
        var before = CurrencyController.Get(CurrencyType.Money);
        store.SceneObject.GetComponentsInChildren<TimerRewardsHolder>()[0].button!.Click();
        Assert.Equal(before + 40, CurrencyController.Get(CurrencyType.Money));
        // No frame has run since the pack's cloud started, so both clouds are counted.
        Assert.Equal(2, FloatingCloud.ActiveClouds.Count);
        Assert.Empty(game.Errors());
    }
}
