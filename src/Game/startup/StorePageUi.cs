/*
 * Builds the store page from the offers in the monetization settings. Build sets up the fixed
 * parts, adds one row per free offer and lets BuildPacks add the paid ones below. BuildPacks pairs
 * each offer with its product, compares coins per price to find the best pack and the percentages,
 * and passes the results to PackOffer. OfferRow creates rows inactive, and they are switched on
 * only after their reward and purchase components have their data. Without settings the page is
 * still built, with an empty list.
 */
using System.Globalization;
using System.Numerics;
using Brisko.NorvikSdk;
using Corvel.IAPStore;
using Engine;
using Engine.UI;
using static Corvel.GameSceneUi;

namespace Corvel;

/// <summary>
/// The store page at the 1080 × 1920 reference: the money counter and the close button on top, then a column
/// of offers: the free ones first, then the money packs, each with its pile of coins, its amount, its price
/// and, where it applies, a "BEST VALUE" ribbon and how much more it gives than the smallest pack.
/// </summary>
public static class StorePageUi
{
    public const int SORT_ORDER = 30;
    public const string SETTINGS_PATH = "store/MonetizationSettings.json";
    public const string BEST_VALUE_TEXT = "BEST VALUE";

    private const float RowWidth = 1000f;
    private const float RowHeight = 128f;
    private const float ListTop = -250f;

    private static readonly Color Card = new(0.13f, 0.17f, 0.32f, 1f);
    private static readonly Color CardBest = new(0.2f, 0.16f, 0.36f, 1f);
    private static readonly Color FreeBlue = new(0.25f, 0.55f, 0.95f);
    private static readonly Color Waiting = new(0.32f, 0.36f, 0.5f);
    private static readonly Color Unusable = new(0.38f, 0.42f, 0.5f);
    private static readonly Color Ribbon = new(0.95f, 0.3f, 0.35f);
    private static readonly Color Page = new(0.04f, 0.06f, 0.14f, 1f);

    public static UIStore Build(World world, SceneObject root)
    {
        var settings = MonetizationSettings.Load(world, SETTINGS_PATH);
        var page = Page<UIStore>(world, root, "UIStore", SORT_ORDER);
        var background = Background(world, page.SceneObject, Page);
        background.GetComponent<Image>()!.GradientBottom = new Color(0.1f, 0.06f, 0.2f, 1f);

        var safe = SafeAreaRect(world, page.SceneObject);
        page.safeAreaTransform = safe.GetComponent<RectTransform>();
        page.coinsUI = CoinsPanel(world, safe, new Vector2(0.5f, 1f), new Vector2(0f, -120f), withAddButton: false);

        // The title and the close button stand over the ends of the column, in a wide window too.
        var title = Label(world, safe, "Title", "STORE", 80f, new Vector2(-365f, -120f), new Vector2(330f, 120f), Gold, 5f);
        title.Bold = true;
        Anchor(title.GetComponent<RectTransform>()!, new Vector2(0.5f, 1f));

        var (close, closeButton) = SettingsPageUi.Round(world, safe, "Close Button", "close", new Vector2(440f, -120f), 120f, 0.46f, new Vector2(0.5f, 1f));
        close.SetActive(true);
        page.closeButton = closeButton;

        var list = new SceneObject(world, "Offers", safe.Transform);
        var listRect = list.AddComponent<RectTransform>();
        listRect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        // Rows are 128 high with 10 between them, so 1400 units hold ten rows: 10 × 128 + 9 × 10 =
        // 1370.
        listRect.SizeDelta = new Vector2(RowWidth, 1400f);
        var column = new SceneObject(world, "Content", list.Transform);
        var contentRect = column.AddComponent<RectTransform>();
        contentRect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        contentRect.SizeDelta = new Vector2(RowWidth, 1400f);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ChildAlignment = Alignment.TopCenter;
        listRect.AnchoredPosition = new Vector2(0f, ListTop);
        page.layout = layout;
        page.content = contentRect;

        if (settings is not null)
        {
            foreach (var timer in settings.timerOffers)
            {
                if (timer is not null) TimerOffer(world, page, column, timer);
            }
            BuildPacks(world, column, settings);
        }

        var restore = Node(world, safe, "Restore Button", new Vector2(0f, 80f), new Vector2(520f, 80f), new Vector2(0.5f, 0f));
        var restoreImage = restore.AddComponent<Image>();
        restoreImage.Color = Invisible;
        var restoreButton = restore.AddComponent<Button>();
        restoreButton.TargetGraphic = restoreImage;
        Label(world, restore, "Text", "Restore purchases", 40f, Vector2.Zero, new Vector2(520f, 70f), new Color(1f, 1f, 1f, 0.7f), 0f);
        page.restoreButton = restoreButton;

        // Assigned only when nothing has set it before, so an opener installed earlier stays and
        // building the page again does not replace it.
        UIMainMenu.OpenStore ??= UIController.ShowPage<UIStore>;
        return page;
    }

    private static void Anchor(RectTransform rect, Vector2 anchor) => rect.SetAnchors(anchor, anchor, new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Works in three passes, because a pack's percentage and ribbon depend on the other packs:
    /// collect the offers that have a product, find the lowest and highest ratio, then build the
    /// rows.
    /// </summary>
    private static void BuildPacks(World world, SceneObject column, MonetizationSettings settings)
    {
        var items = settings.iapSettings?.storeItems ?? [];
        var offers = new List<(StoreOfferData Offer, IAPItem Item, float Ratio)>();
        foreach (var offer in settings.offers)
        {
            if (offer is null) continue;
            IAPItem? item = null;
            foreach (var candidate in items)
            {
                // The first product with the offer's key wins, and a null entry is never taken. An
                // offer whose product is not found gets no row.
                if (candidate?.productKeyType != offer.productKeyType) continue;
                item = candidate;
                break;
            }
            if (item is null) continue;
            // The money table decides what a pack credits; the settings' own figure stands in for a product it lacks.
            if (BriskoProductRewards.TryGetAmount(item.productId, out var credited)) offer.amount = credited;
            // The ratio must be taken after the amount is replaced, so that the percentages match
            // the credited coins. The replacement is written into the offer object itself, and the
            // row's caption later reads it from there.
            offers.Add((offer, item, CoinsPerPrice(offer.amount, item.fallbackDisplayPrice)));
        }

        // baseRatio becomes the lowest positive ratio, whichever pack has it, and best the index
        // of the highest; on a tie the earlier pack keeps the ribbon. Packs without a readable
        // price have ratio 0 and take no part. If no pack has one, best stays -1 and no ribbon is
        // shown.
        var baseRatio = 0f;
        var best = -1;
        for (var i = 0; i < offers.Count; i++)
        {
            var ratio = offers[i].Ratio;
            if (ratio <= 0f) continue;
            if (baseRatio <= 0f || ratio < baseRatio) baseRatio = ratio;
            if (best < 0 || ratio > offers[best].Ratio) best = i;
        }
        for (var i = 0; i < offers.Count; i++)
        {
            // For example, 800 coins at 4.99 give a ratio of 160.3 and 2000 at 9.99 give 200.2, so
            // the second shows 200.2 / 160.3 - 1, rounded to 25 percent. The pack with the lowest
            // ratio gets 0.
            var more = baseRatio > 0f && offers[i].Ratio > 0f ? (int)MathF.Round((offers[i].Ratio / baseRatio - 1f) * 100f) : 0;
            // The tier is the place among the offers kept, not a measure of the amount, so the
            // settings have to list the packs from small to large for the coin piles to grow with
            // them.
            PackOffer(world, column, offers[i].Offer, tier: i + 1, isBest: i == best, morePercent: more);
        }
    }

    /// <summary>Coins per unit of money of the price text ("$4.99" gives 800 / 4.99); 0 when the text holds no number.</summary>
    private static float CoinsPerPrice(int amount, string? price)
    {
        if (string.IsNullOrEmpty(price)) return 0f;
        // Skips a leading currency sign, then takes the run of digits and points. Without a digit
        // the run is empty and parsing fails; a price of 0 also gives 0, since it cannot be
        // divided by.
        var start = 0;
        while (start < price.Length && !char.IsDigit(price[start])) start++;
        var end = start;
        while (end < price.Length && (char.IsDigit(price[end]) || price[end] == '.')) end++;
        return float.TryParse(price.AsSpan(start, end - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0f ? amount / value : 0f;
    }

    /// <summary>
    /// The caller must switch the row on after adding its components. The card takes no raycasts,
    /// so it does not catch presses itself.
    /// </summary>
    private static SceneObject OfferRow(World world, SceneObject column, string name, Color color)
    {
        var row = new SceneObject(world, name, column.Transform);
        row.SetActive(false);
        row.AddComponent<RectTransform>().SizeDelta = new Vector2(RowWidth, RowHeight);
        var card = row.AddComponent<Image>();
        card.Color = color;
        card.Rounded = 40f;
        card.RaycastTarget = false;
        return row;
    }

    private static (Button, Image, Text) BuyButton(World world, SceneObject row, string caption, Color color)
    {
        var o = Node(world, row, "Buy Button", new Vector2(345f, 0f), new Vector2(270f, 96f));
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Rounded = 40f;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        // White leaves the image's own colour unchanged while the button is disabled, because the
        // unavailable look is given separately, as waitingColor or unactiveBackColor.
        button.DisabledColor = Color.White;
        o.AddComponent<UIButtonFeedback>();
        var text = Label(world, o, "Price", caption, 50f, Vector2.Zero, new Vector2(260f, 80f), Color.White, 3f);
        text.Bold = true;
        return (button, image, text);
    }

    private static void Caption(World world, SceneObject row, string title, int amount)
    {
        var name = Label(world, row, "Title", title, 38f, new Vector2(-90f, 26f), new Vector2(420f, 54f), new Color(1f, 1f, 1f, 0.88f), 0f);
        name.Alignment = Alignment.MiddleLeft;
        var value = Label(world, row, "Amount", amount.ToString("N0", CultureInfo.InvariantCulture), 58f, new Vector2(-90f, -24f), new Vector2(420f, 70f), Gold, 4f);
        value.Alignment = Alignment.MiddleLeft;
        value.Bold = true;
    }

    /// <summary>
    /// The amount shown and the amount in the CurrencyReward both come from data.amount, so they
    /// cannot differ. The button's label is also the holder's timerText, so caption and timer share
    /// one place.
    /// </summary>
    private static void TimerOffer(World world, UIStore page, SceneObject column, TimerOfferData data)
    {
        var row = OfferRow(world, column, "Free Offer " + data.saveID, Card);
        var art = Node(world, row, "Art", new Vector2(-405f, 0f), new Vector2(130f, 120f));
        Icon(world, art, "Glow", "circle", Vector2.Zero, 110f, new Color(0.3f, 0.6f, 1f, 0.35f));
        Icon(world, art, "Gift", "gift", new Vector2(0f, 4f), 92f, Color.White);
        Caption(world, row, data.title, data.amount);
        var (button, image, text) = BuyButton(world, row, TimerRewardsHolder.DEFAULT_BUTTON_TEXT, FreeBlue);
        var reward = row.AddComponent<CurrencyReward>();
        reward.currencies = [new CurrencyReward.CurrencyData { currencyType = CurrencyType.Money, amount = data.amount }];
        var holder = row.AddComponent<TimerRewardsHolder>();
        holder.saveID = data.saveID;
        holder.timerDurationInMinutes = data.timerDurationInMinutes;
        holder.button = button;
        holder.timerText = text;
        holder.buttonImage = image;
        holder.availableColor = FreeBlue;
        holder.waitingColor = Waiting;
        // The coins are credited at once; they fly from the offer to the counter to show it.
        var from = button.GetComponent<RectTransform>()!;
        holder.RewardReceived += () => page.SpawnCurrencyCloud(from, CurrencyType.Money, UIStore.COINS_AMOUNT, null);
        row.SetActive(true);
    }

    private static void PackOffer(World world, SceneObject column, StoreOfferData data, int tier, bool isBest, int morePercent)
    {
        var row = OfferRow(world, column, "Pack " + data.productKeyType, isBest ? CardBest : Card);
        CoinPile(world, row, tier);
        Caption(world, row, data.title, data.amount);
        // Gains under 5 percent are not shown, which also leaves the tag off the base pack and off
        // packs without a readable price, since both arrive as 0.
        if (morePercent >= 5)
        {
            var tag = Label(world, row, "More", "+" + morePercent.ToString(CultureInfo.InvariantCulture) + "%", 40f, new Vector2(120f, -24f), new Vector2(150f, 60f), new Color(0.45f, 0.95f, 0.5f), 3f);
            tag.Bold = true;
        }
        var (button, image, price) = BuyButton(world, row, "", ButtonGreen);
        if (isBest)
        {
            // The ribbon reaches from 36 to 80 above the row's middle, so it covers the button's
            // top 12 units and stands out 16 above the card. It takes no raycasts, so the button
            // can still be pressed there.
            var ribbon = Node(world, row, "Best Value", new Vector2(345f, 58f), new Vector2(230f, 44f));
            var ribbonImage = ribbon.AddComponent<Image>();
            ribbonImage.Color = Ribbon;
            ribbonImage.Rounded = 22f;
            ribbonImage.RaycastTarget = false;
            var label = Label(world, ribbon, "Text", BEST_VALUE_TEXT, 30f, Vector2.Zero, new Vector2(220f, 40f), Color.White, 2f);
            label.Bold = true;
        }
        var iap = row.AddComponent<IAPButton>();
        iap.key = data.productKeyType;
        iap.button = button;
        iap.backImage = image;
        iap.priceText = price;
        iap.activeBackColor = ButtonGreen;
        iap.unactiveBackColor = Unusable;
        var holder = row.AddComponent<IAPRewardsHolder>();
        // Must be the same key as the IAPButton's, or the row would tie its button and its reward
        // to different products.
        holder.productKey = data.productKeyType;
        holder.purchaseButton = iap;
        row.SetActive(true);
    }

    /// <summary>A pile of coins that grows with the pack: one coin for the smallest, a heap before a growing chest from the fifth on.</summary>
    private static void CoinPile(World world, SceneObject row, int tier)
    {
        var art = Node(world, row, "Art", new Vector2(-405f, 0f), new Vector2(140f, 124f));
        // Added before the coins so that they lie in front of it. It grows by 10 units and rises
        // by 4 with each tier: 92 at tier 5, 122 at tier 8.
        if (tier >= 5) Icon(world, art, "Chest", "chest", new Vector2(0f, 14f + (tier - 5) * 4f), 92f + (tier - 5) * 10f, Color.White);
        // Clamped to 6 because rows of 3, 2 and 1 make a full heap; above that, tiers differ only
        // by the chest and the sparkles.
        var count = Math.Clamp(tier, 1, 6);
        var size = count switch { 1 => 84f, <= 3 => 54f, _ => 48f };
        var placed = 0;
        // Rows from the bottom, three coins at most, each row one narrower, as a heap settles.
        for (var rowIndex = 0; placed < count; rowIndex++)
        {
            // A row takes the smaller of its room and the coins left: tier 4 gives 3 coins, then
            // 1. Neighbours stand 0.8 of a coin apart and rows half a coin, so they overlap; two
            // coins of 54 have their middles at -21.6 and 21.6.
            var inRow = Math.Min(Math.Max(1, 3 - rowIndex), count - placed);
            var y = -50f + size * 0.5f + rowIndex * size * 0.5f;
            var left = -(inRow - 1) * size * 0.5f * 0.8f;
            for (var c = 0; c < inRow; c++)
            {
                Icon(world, art, "Coin", "coin", new Vector2(left + c * size * 0.8f, y), size, Color.White);
                placed++;
            }
        }
        if (tier < 8) return;
        Icon(world, art, "Sparkle", "star", new Vector2(-52f, 46f), 30f, Color.White);
        Icon(world, art, "Sparkle", "star", new Vector2(56f, 30f), 24f, Color.White);
    }
}
