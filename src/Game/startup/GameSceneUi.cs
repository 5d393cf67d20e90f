/*
 * Builds the whole game UI in code, one canvas per page, and hands back the controller on the root
 * object. Build registers the row template first, since the main menu looks it up, then creates
 * the pages under the root. Small helpers (Node, Label, Icon and the button builders) create the
 * elements, and the page builders store the returned components in the page's fields. Sort orders
 * decide what covers what: in-level page 5, main menu 10, level label 15, the two result pages 20,
 * pause 50. Within a canvas, creation order does the same, so backgrounds come before the
 * controls.
 */
using System.Numerics;
using Corvel.Upgrades;
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>
/// The game's page canvases at the 1080 × 1920 reference: main menu, in-level overlay, level complete, level
/// failed, the level label above them and the pause overlay on top.
/// </summary>
public static class GameSceneUi
{
    /// <summary>
    /// The template names serve both for registering and for finding, so the two sides have to use
    /// these constants.
    /// </summary>
    public const string UPGRADE_ROW_TEMPLATE = "UI/UpgradeRow";
    public const string DAMAGE_TEXT_TEMPLATE = "UI/DamageText";
    /// <summary>
    /// The name of the floating text case, which is separate from the template name it is paired
    /// with.
    /// </summary>
    public const string DAMAGE_TEXT = "Damage";

    internal static readonly Color Gold = new(1f, 0.82f, 0.25f);
    internal static readonly Color Navy = new(0.1f, 0.13f, 0.24f, 0.9f);
    internal static readonly Color NavyLight = new(0.2f, 0.25f, 0.42f, 1f);
    internal static readonly Color Shade = new(0.03f, 0.05f, 0.12f, 0.78f);
    private static readonly Color FailShade = new(0.18f, 0.02f, 0.04f, 0.72f);
    internal static readonly Color ButtonGreen = new(0.3f, 0.76f, 0.33f);
    internal static readonly Color ButtonBlue = new(0.25f, 0.55f, 0.95f);
    internal static readonly Color Red = new(1f, 0.36f, 0.32f);
    /// <summary>
    /// White with zero alpha, for images that only give the input something to hit.
    /// </summary>
    internal static readonly Color Invisible = new(1f, 1f, 1f, 0f);

    public static UIController Build(World world)
    {
        // The registry belongs to the world, which may already hold the template from an earlier
        // build; the check keeps it from being registered twice.
        if (!world.Templates.Contains(UPGRADE_ROW_TEMPLATE)) world.Templates.Register(new Template(UPGRADE_ROW_TEMPLATE, BuildUpgradeRow));

        var root = new SceneObject(world, "UI");
        var controller = root.AddComponent<UIController>();
        root.AddComponent<FloatingCloud>();
        root.AddComponent<UICanvasFit>();
        BuildCurtain(world, root);
        BuildFloatingTexts(world, root);

        BuildMainMenu(world, root);
        BuildGame(world, root);
        BuildComplete(world, root);
        BuildGameOver(world, root);
        BuildLevelLabel(world, root);
        BuildPause(world, root);
        StorePageUi.Build(world, root);
        SettingsPageUi.Build(world, root);
        // Assigned only when nothing is set yet, so a handler installed beforehand stays, and a
        // second build does not replace it.
        UIMainMenu.OpenGiftCode ??= static () => Brisko.Online.GiftCodeOverlay.Show();
        return controller;
    }

    /// <summary>The transition curtain; the first child of the page manager, so the overlay takes it.</summary>
    private static void BuildCurtain(World world, SceneObject root)
    {
        var o = new SceneObject(world, "Swap Overlay", root.Transform) { Layer = Overlay.UI_LAYER };
        // Kept inactive until the panel below has its curtain, images and indicator.
        o.SetActive(false);
        o.AddComponent<Canvas>().SortOrder = Overlay.SORTING_ORDER;
        o.AddComponent<CanvasScaler>();
        Stretch(o.AddComponent<RectTransform>());
        o.AddComponent<GraphicRaycaster>();
        var curtainObject = new SceneObject(world, "Curtain", o.Transform);
        var curtain = curtainObject.AddComponent<RectTransform>();
        var gradient = new SceneObject(world, "Gradient", curtainObject.Transform);
        var gradientRect = gradient.AddComponent<RectTransform>();
        // The gradient is anchored to the upper half of the curtain (y from 0.5 to 1) and the
        // solid image to the lower half (0 to 0.5). With a zero size delta each fills its half
        // exactly, so they meet in the middle without a gap or overlap.
        gradientRect.SetAnchors(new Vector2(0f, 0.5f), Vector2.One, new Vector2(0.5f, 0.5f));
        gradientRect.SizeDelta = Vector2.Zero;
        var gradientImage = gradient.AddComponent<Image>();
        var solid = new SceneObject(world, "Solid", curtainObject.Transform);
        var solidRect = solid.AddComponent<RectTransform>();
        solidRect.SetAnchors(Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f));
        solidRect.SizeDelta = Vector2.Zero;
        var solidImage = solid.AddComponent<Image>();
        // A child of the overlay and not of the curtain, so moving the curtain leaves the spinner
        // where it is.
        var loading = Icon(world, o, "Loading", "spinner", Vector2.Zero, 160f, Gold);
        var panel = o.AddComponent<SwapOverlayPanel>();
        panel.curtain = curtain;
        panel.gradientImage = gradientImage;
        panel.solidImage = solidImage;
        panel.loadingIndicator = loading.SceneObject;
        o.SetActive(true);
    }

    private static void BuildFloatingTexts(World world, SceneObject root)
    {
        // Has to run before the lookup a few lines down, which would otherwise have no template to
        // find. The check covers a world that already has it.
        if (!world.Templates.Contains(DAMAGE_TEXT_TEMPLATE)) world.Templates.Register(new Template(DAMAGE_TEXT_TEMPLATE, BuildDamageText));
        var holder = new SceneObject(world, "Floating Texts", root.Transform);
        holder.SetActive(false);
        var controller = holder.AddComponent<FloatingTextController>();
        // Ties the name to the template while the holder is inactive, so the controller has its
        // case list by the time it is switched on.
        controller.floatingTextCases = [new FloatingTextCase { name = DAMAGE_TEXT, floatingTextBehavior = world.Templates.Find(DAMAGE_TEXT_TEMPLATE) }];
        holder.SetActive(true);
    }

    /// <summary>The red number that rises above a hit enemy.</summary>
    private static SceneObject BuildDamageText(World world, Transform? parent)
    {
        var o = new SceneObject(world, "Damage Text", parent);
        // The object is also returned inactive, unlike the upgrade row, so whoever takes an
        // instance has to activate it before the text shows.
        o.SetActive(false);
        // Order 3 puts the numbers beneath the in-level page at 5, so they do not cover the coin
        // counter or the pause button.
        o.AddComponent<Canvas>().SortOrder = 3;
        o.AddComponent<CanvasScaler>();
        Stretch(o.AddComponent<RectTransform>());
        var label = Label(world, o, "Label", "", 64f, Vector2.Zero, new Vector2(300f, 100f), Red, 5f);
        label.Bold = true;
        var behavior = o.AddComponent<FloatingTextBehavior>();
        behavior.textRef = label;
        behavior.offset = new Vector3(0f, 1.6f, 0f);
        behavior.time = 0.7f;
        return o;
    }

    private static void BuildMainMenu(World world, SceneObject root)
    {
        var menu = Page<UIMainMenu>(world, root, "UIMainMenu", 10);
        // Covers the whole page and is created before the safe area, so the store, gear and
        // upgrade buttons made afterwards lie above it and take their own presses; a tap elsewhere
        // starts play.
        menu.playButton = FullScreenButton(world, menu.SceneObject, "Play Button");
        var safe = SafeAreaRect(world, menu.SceneObject);
        menu.safeAreaRectTransform = safe.GetComponent<RectTransform>();

        menu.coinsPanel = CoinsPanel(world, safe, new Vector2(0.5f, 1f), new Vector2(0f, -120f), withAddButton: true);

        var prompt = Node(world, safe, "Tap To Play", new Vector2(0f, -60f), new Vector2(900f, 220f));
        Label(world, prompt, "Text", "TAP TO PLAY", 96f, new Vector2(0f, 30f), new Vector2(900f, 130f), Color.White, 6f);
        Label(world, prompt, "Hint", "drag to steer your squad", 46f, new Vector2(0f, -70f), new Vector2(900f, 70f), new Color(1f, 1f, 1f, 0.85f), 3f);
        Icon(world, prompt, "Left Arrow", "arrow_left", new Vector2(-380f, -70f), 56f, Gold);
        Icon(world, prompt, "Right Arrow", "arrow_right", new Vector2(380f, -70f), 56f, Gold);
        // The page gets the parent node, so whatever it does to this rect carries the text, hint
        // and both arrows along.
        menu.tapToPlayRect = prompt.GetComponent<RectTransform>();

        SettingsPageUi.GearButton(world, safe, new Vector2(110f, -120f), 130f, new Vector2(0f, 1f));

        menu.iapStoreButton = SideButton(world, safe, "Store Button", "coins", "STORE", new Vector2(-110f, 360f));
        menu.giftCodeButton = SideButton(world, safe, "Gift Code Button", "gift", "CODE", new Vector2(-110f, 170f));

        // Anchored to the bottom centre of the safe area: a height of 430 around y = 290 spans 75
        // to 505 above the edge. The width of 1020 has room for three upgrade rows of 320, with 60
        // left over for spacing.
        var panelObject = Node(world, safe, "Upgrades Panel", new Vector2(0f, 290f), new Vector2(1020f, 430f), new Vector2(0.5f, 0f));
        var panel = panelObject.AddComponent<UIUpgradesPanel>();
        panel.upgradeItemsParent = panelObject.Transform;
        // The lookup relies on Build having registered the row template before any page is made.
        panel.upgradeItemTemplate = world.Templates.Find(UPGRADE_ROW_TEMPLATE);
        menu.upgradesPanel = panel;
    }

    private static void BuildGame(World world, SceneObject root)
    {
        var game = Page<UIGame>(world, root, "UIGame", 5);
        // Placed on the page itself and not in the safe area, so a drag can begin anywhere on the
        // screen. It comes first, which leaves the pause button above it.
        var dragArea = new SceneObject(world, "Input Area", game.Transform);
        Stretch(dragArea.AddComponent<RectTransform>());
        dragArea.AddComponent<Image>().Color = Invisible;
        game.inputHandler = dragArea.AddComponent<InputHandler>();
        game.inputHandler.dragSensitivity = 6f;

        var safe = SafeAreaRect(world, game.SceneObject);
        game.safeAreaRectTransform = safe.GetComponent<RectTransform>();
        // A compact counter tucked into the corner, clear of the far end of the road.
        game.coinsPanel = CoinsPanel(world, safe, new Vector2(1f, 1f), new Vector2(-165f, -110f), withAddButton: false, compact: true);
        // The text is only a starting value; the page holds the label through levelTag.
        game.levelTag = Label(world, safe, "Level Tag", "LEVEL 1", 46f, new Vector2(160f, -245f), new Vector2(240f, 70f), Color.White, 4f);
        game.levelTag.Bold = true;
        game.levelTag.Alignment = Alignment.MiddleLeft;
        game.levelTag.RaycastTarget = false;
        // Label has no anchor parameter, so the tag is moved to the top left corner here. Its x of
        // 160 then counts from the left edge, and the 240 wide box spans 40 to 280, below the
        // pause button.
        game.levelTag.GetComponent<RectTransform>()!.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f));

        var pause = Node(world, safe, "Pause Button", new Vector2(110f, -120f), new Vector2(130f, 130f), new Vector2(0f, 1f));
        var bg = pause.AddComponent<Image>();
        bg.Sprite = "circle";
        bg.Color = Navy;
        var button = pause.AddComponent<Button>();
        button.TargetGraphic = bg;
        pause.AddComponent<UIButtonFeedback>();
        Icon(world, pause, "Icon", "pause", Vector2.Zero, 64f, Color.White);
        game.pauseButton = button;
    }

    private static void BuildComplete(World world, SceneObject root)
    {
        var complete = Page<UIComplete>(world, root, "UIComplete", 20);
        // Made before the safe area so that it lies behind the title, reward and button. The
        // animation receives the background object alone, which keeps its fade apart from theirs.
        complete.backgroundFade = new UIFadeAnimation(Background(world, complete.SceneObject, Shade));
        var safe = SafeAreaRect(world, complete.SceneObject);
        complete.safeAreaRectTransform = safe.GetComponent<RectTransform>();

        var title = Node(world, safe, "Level Complete", new Vector2(0f, 470f), new Vector2(1000f, 420f));
        Icon(world, title, "Star Left", "star", new Vector2(-190f, 150f), 130f, Gold);
        Icon(world, title, "Star Middle", "star", new Vector2(0f, 200f), 170f, Gold);
        Icon(world, title, "Star Right", "star", new Vector2(190f, 150f), 130f, Gold);
        // Sized so that the pop's overshoot (1.1) still leaves a margin on a portrait phone.
        Label(world, title, "Text", "LEVEL COMPLETE", 100f, new Vector2(0f, -40f), new Vector2(1000f, 170f), Gold, 7f);
        // Wraps the title node, so the three stars and the text scale as one piece.
        complete.levelCompleteLabel = new UIScaleAnimation(title);

        var reward = Node(world, safe, "Reward", new Vector2(0f, 60f), new Vector2(700f, 260f));
        var card = reward.AddComponent<Image>();
        card.Color = Navy;
        card.Rounded = 60f;
        card.RaycastTarget = false;
        Label(world, reward, "Caption", "REWARD", 50f, new Vector2(0f, 80f), new Vector2(600f, 70f), new Color(1f, 1f, 1f, 0.8f), 0f);
        complete.rewardCurrencyIcon = Icon(world, reward, "Currency Icon", "coin", new Vector2(-120f, -30f), 120f, Color.White);
        // The box spans x from -20 to 340, while the coin ends at -60. Left alignment keeps the
        // gap between coin and number constant, and a longer amount grows to the right, inside the
        // card's half width of 350.
        complete.rewardAmountText = Label(world, reward, "Amount", "+0", 110f, new Vector2(160f, -30f), new Vector2(360f, 150f), Color.White, 5f);
        complete.rewardAmountText.Alignment = Alignment.MiddleLeft;
        complete.rewardLabel = new UIScaleAnimation(reward);

        complete.coinsPanelUI = CoinsPanel(world, safe, new Vector2(0.5f, 1f), new Vector2(0f, -120f), withAddButton: false);

        // The helper returns the button and its caption separately because the page keeps both.
        var (button, text) = TextButton(world, safe, "Continue Button", UIComplete.CONTINUE_TEXT, new Vector2(0f, -520f), ButtonGreen);
        complete.noThanksButton = button;
        complete.noThanksButtonText = text;
        complete.noThanksButtonFade = new UIFadeAnimation(button.SceneObject);
    }

    private static void BuildGameOver(World world, SceneObject root)
    {
        var failed = Page<UIGameOver>(world, root, "UIGameOver", 20);
        // Uses the reddish shade where the level complete page uses the neutral one; the order of
        // background and safe area matters in the same way.
        failed.backgroundFade = new UIFadeAnimation(Background(world, failed.SceneObject, FailShade));
        var safe = SafeAreaRect(world, failed.SceneObject);

        var title = Node(world, safe, "Level Failed", new Vector2(0f, 300f), new Vector2(1000f, 420f));
        // The disc comes before the cross at the same position, so the cross of 110 shows on top
        // of the disc of 210.
        var badge = Icon(world, title, "Badge Back", "circle", new Vector2(0f, 150f), 210f, Red);
        badge.RaycastTarget = false;
        Icon(world, title, "Badge", "close", new Vector2(0f, 150f), 110f, Color.White);
        Label(world, title, "Text", "LEVEL FAILED", 118f, new Vector2(0f, -60f), new Vector2(1000f, 170f), Red, 7f);
        Label(world, title, "Hint", "upgrade your squad and try again", 48f, new Vector2(0f, -170f), new Vector2(1000f, 80f), new Color(1f, 1f, 1f, 0.85f), 3f);
        failed.levelFailed = new UIScaleAnimation(title);

        var (button, text) = TextButton(world, safe, "Continue Button", "CONTINUE", new Vector2(0f, -520f), ButtonBlue);
        failed.noThanksButton = button;
        failed.noThanksText = text;
    }

    private static void BuildLevelLabel(World world, SceneObject root)
    {
        var canvasObject = new SceneObject(world, "Level Label", root.Transform);
        // Above the main menu and the in-level page, yet covered by either result page. This
        // canvas gets no raycaster, so the title cannot take presses meant for the menu beneath.
        canvasObject.AddComponent<Canvas>().SortOrder = 15;
        canvasObject.AddComponent<CanvasScaler>();
        Stretch(canvasObject.AddComponent<RectTransform>());
        var safe = SafeAreaRect(world, canvasObject);
        // A soft pill behind the title sets it apart from the gates and labels of the level behind the menu.
        var title = Node(world, safe, "Level Number", new Vector2(0f, -270f), new Vector2(460f, 116f), new Vector2(0.5f, 1f));
        var pill = title.AddComponent<Image>();
        pill.Color = Navy.WithAlpha(0.55f);
        // Half of the height of 116, which makes the short ends full semicircles; change both
        // together.
        pill.Rounded = 58f;
        pill.RaycastTarget = false;
        var text = Label(world, title, "Text", "LEVEL 1", 84f, Vector2.Zero, new Vector2(800f, 120f), Color.White, 6f);
        text.Bold = true;
        // Two separate things hide the title at the start: the text is disabled here, and the
        // node, pill included, is scaled to zero below. Showing it means undoing both.
        text.Enabled = false;
        title.Transform.LocalScale = Vector3.Zero;
        title.AddComponent<UILevelNumberText>().levelNumberText = text;
    }

    private static void BuildPause(World world, SceneObject root)
    {
        var canvasObject = new SceneObject(world, "Pause Overlay", root.Transform);
        // Inactive while the overlay is put together, so GamePause does not start before its
        // buttons and icons are assigned.
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<Canvas>();
        // Higher than the pages built in this class, so the pause overlay covers them, the result
        // pages included.
        canvas.SortOrder = 50;
        canvasObject.AddComponent<CanvasScaler>();
        Stretch(canvasObject.AddComponent<RectTransform>());
        canvasObject.AddComponent<GraphicRaycaster>();
        Background(world, canvasObject, Shade);

        var card = Node(world, canvasObject, "Card", new Vector2(0f, 40f), new Vector2(760f, 760f));
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = Navy;
        cardImage.Rounded = 70f;
        Label(world, card, "Title", "PAUSED", 110f, new Vector2(0f, 250f), new Vector2(700f, 150f), Gold, 6f);
        var (resume, _) = TextButton(world, card, "Resume Button", "RESUME", new Vector2(0f, 40f), ButtonGreen);
        // Three round buttons of 170 stand at x = -210, 0 and 210, which leaves 40 between
        // neighbours. The gear is given the same size of 170 to match the row.
        var (sound, soundIcon) = RoundButton(world, card, "Sound Button", "sound_on", new Vector2(-210f, -200f));
        var (music, musicIcon) = RoundButton(world, card, "Music Button", "music_on", new Vector2(0f, -200f));
        SettingsPageUi.GearButton(world, card, new Vector2(210f, -200f), 170f);
        Label(world, canvasObject, "Hint", "press P or Esc to resume", 44f, new Vector2(0f, -440f), new Vector2(900f, 70f), new Color(1f, 1f, 1f, 0.8f), 3f);

        var pause = canvasObject.AddComponent<GamePause>();
        // The canvas is handed over as well, since the object itself is switched on at the end and
        // GamePause needs a handle on what is drawn.
        pause.overlayCanvas = canvas;
        pause.resumeButton = resume;
        pause.soundButton = sound;
        pause.musicButton = music;
        pause.soundIcon = soundIcon;
        pause.musicIcon = musicIcon;
        canvasObject.SetActive(true);
    }

    /// <summary>One purchase row: icon, title, value, and the buy button with the price.</summary>
    private static SceneObject BuildUpgradeRow(World world, Transform? parent)
    {
        var row = new SceneObject(world, "Upgrade Row", parent);
        // Inactive while the item's fields are filled, then activated before it is returned, so
        // each instance is ready to show.
        row.SetActive(false);
        var rect = row.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(320f, 420f);
        var card = row.AddComponent<Image>();
        card.Color = Navy;
        card.Rounded = 48f;
        card.RaycastTarget = false;

        var item = row.AddComponent<UIUpgradeItem>();
        // The disc has to precede the icon, because both are centred on the same point and the
        // later one is drawn on top.
        var iconBack = Icon(world, row, "Icon Back", "circle", new Vector2(0f, 120f), 140f, NavyLight);
        iconBack.RaycastTarget = false;
        // The star and the empty strings below are placeholders; the item keeps references to
        // these elements so that each row can show its own upgrade.
        item.upgradeIcon = Icon(world, row, "Icon", "star", new Vector2(0f, 120f), 96f, Color.White);
        item.titleText = Label(world, row, "Title", "", 46f, new Vector2(0f, 22f), new Vector2(300f, 64f), Color.White, 0f);
        item.valueText = Label(world, row, "Value", "", 58f, new Vector2(0f, -40f), new Vector2(300f, 70f), Gold, 0f);

        var buttonObject = Node(world, row, "Buy Button", new Vector2(0f, -140f), new Vector2(270f, 110f));
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.Rounded = 36f;
        buttonImage.Color = ButtonGreen;
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        // A white tint leaves the image's own colour unchanged, so a disabled button is not dimmed
        // by the button itself. The item holds buttonImage and can set the colour directly.
        button.DisabledColor = Color.White;
        buttonObject.AddComponent<UIButtonFeedback>();
        item.buttonImage = buttonImage;
        item.upgradeButton = button;
        item.currencyIcon = Icon(world, buttonObject, "Currency Icon", "coin", new Vector2(-80f, 0f), 64f, Color.White);
        item.costText = Label(world, buttonObject, "Cost", "", 56f, new Vector2(30f, 0f), new Vector2(170f, 80f), Color.White, 3f);
        row.SetActive(true);
        return row;
    }

    /// <summary>
    /// The page component is added last, when canvas, scaler, rect and raycaster are already in
    /// place. The object is active by then, so the fields a builder sets on the returned page
    /// arrive after the component was added and must not be needed at that moment.
    /// </summary>
    internal static T Page<T>(World world, SceneObject root, string name, int sortOrder) where T : UIPage, new()
    {
        var page = new SceneObject(world, name, root.Transform);
        var canvas = page.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        page.AddComponent<CanvasScaler>();
        Stretch(page.AddComponent<RectTransform>());
        page.AddComponent<GraphicRaycaster>();
        return page.AddComponent<T>();
    }

    /// <summary>
    /// Anchors in opposite corners make the rect follow its parent's size; the size delta is added
    /// to that span, so zero means an exact fit at any resolution.
    /// </summary>
    internal static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Starts as large as the page. Controls go below this rect and backgrounds stay on the page,
    /// so shrinking it moves the controls inward while the shade still reaches the screen edges.
    /// </summary>
    internal static SceneObject SafeAreaRect(World world, SceneObject page)
    {
        var safe = new SceneObject(world, "Safe Area", page.Transform);
        Stretch(safe.AddComponent<RectTransform>());
        return safe;
    }

    /// <summary>
    /// With an anchor given, both anchor corners collapse to that point and the pivot is the
    /// centre, so position runs from the anchor to the node's centre and size is its true size.
    /// Anchor (1, 1) with position (-165, -110) puts the centre 165 left of and 110 below the
    /// parent's top right corner. Without one, the rect keeps its initial anchors.
    /// </summary>
    internal static SceneObject Node(World world, SceneObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var o = new SceneObject(world, name, parent.Transform);
        var rect = o.AddComponent<RectTransform>();
        if (anchor is { } a) rect.SetAnchors(a, a, new Vector2(0.5f, 0.5f));
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return o;
    }

    internal static SceneObject Background(World world, SceneObject page, Color color)
    {
        var bg = new SceneObject(world, "Background", page.Transform);
        Stretch(bg.AddComponent<RectTransform>());
        var image = bg.AddComponent<Image>();
        image.Color = color;
        // The lower edge is more opaque by 0.2: Shade goes from 0.78 to 0.98. The cap matters for
        // colours above 0.8, whose alpha would otherwise exceed 1.
        image.GradientBottom = color with { A = MathF.Min(1f, color.A + 0.2f) };
        // One group alpha lets the background fade without touching the two gradient colours.
        bg.AddComponent<CanvasGroup>();
        return bg;
    }

    private static Button FullScreenButton(World world, SceneObject page, string name)
    {
        var o = new SceneObject(world, name, page.Transform);
        Stretch(o.AddComponent<RectTransform>());
        var image = o.AddComponent<Image>();
        image.Color = Invisible;
        var button = o.AddComponent<Button>();
        // Tinting is off so that button states do not alter the invisible image.
        button.ColorTint = false;
        return button;
    }

    internal static Text Label(World world, SceneObject parent, string name, string text, float size, Vector2 position, Vector2 box, Color color, float outline)
    {
        var o = Node(world, parent, name, position, box);
        var label = o.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        // Text ignores presses, so a caption on a button does not intercept the press meant for
        // the button.
        label.RaycastTarget = false;
        label.OutlineWidth = outline;
        label.OutlineColor = new Color(0.05f, 0.06f, 0.12f, 0.9f);
        return label;
    }

    /// <summary>
    /// The box is square, and keeping the aspect fits a sprite that is not square inside it without
    /// distortion. Icons ignore presses, like labels, so the button beneath receives them.
    /// </summary>
    internal static Image Icon(World world, SceneObject parent, string name, string sprite, Vector2 position, float size, Color color)
    {
        var o = Node(world, parent, name, position, new Vector2(size, size));
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    internal static CurrencyUIPanelSimple CoinsPanel(World world, SceneObject parent, Vector2 anchor, Vector2 position, bool withAddButton, bool compact = false)
    {
        // One factor scales the box, corner radius, icon, text and their offsets, so the
        // proportions hold: the compact panel is 288.8 by 91.2. At the in-level position its right
        // edge lies about 20 from the safe area's edge.
        var k = compact ? 0.76f : 1f;
        var o = Node(world, parent, "Coins Panel", position, new Vector2(380f, 120f) * k, anchor);
        o.SetActive(false);
        var bg = o.AddComponent<Image>();
        bg.Color = Navy;
        bg.Rounded = 60f * k;
        bg.RaycastTarget = false;
        var panel = o.AddComponent<CurrencyUIPanelSimple>();
        panel.icon = Icon(world, o, "Icon", "coin", new Vector2(-125f, 0f) * k, 96f * k, Color.White);
        panel.text = Label(world, o, "Amount", "0", 64f * k, new Vector2(20f, 0f) * k, new Vector2(220f, 100f) * k, Color.White, 3f);
        // The add button has fixed measures that do not follow the factor; the main menu asks for
        // it at full size. Without it, addButton is not assigned here, so code that uses the panel
        // has to allow for that.
        if (withAddButton)
        {
            var add = Node(world, o, "Add Button", new Vector2(150f, 0f), new Vector2(84f, 84f));
            var image = add.AddComponent<Image>();
            image.Sprite = "circle";
            image.Color = ButtonGreen;
            var button = add.AddComponent<Button>();
            button.TargetGraphic = image;
            add.AddComponent<UIButtonFeedback>();
            Icon(world, add, "Plus", "plus", Vector2.Zero, 48f, Color.White);
            panel.addButton = button;
        }
        o.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Anchored to the middle of the right edge: with a width of 170 and x = -110 a margin of 25
    /// remains. The menu's two buttons are 190 apart vertically, which leaves a gap of 20.
    /// </summary>
    private static UIMainMenuButton SideButton(World world, SceneObject parent, string name, string sprite, string caption, Vector2 position)
    {
        var o = Node(world, parent, name, position, new Vector2(170f, 170f), new Vector2(1f, 0.5f));
        var image = o.AddComponent<Image>();
        image.Color = Navy;
        image.Rounded = 40f;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        o.AddComponent<UIButtonFeedback>();
        Icon(world, o, "Icon", sprite, new Vector2(0f, 18f), 90f, Color.White);
        Label(world, o, "Caption", caption, 34f, new Vector2(0f, -55f), new Vector2(160f, 50f), Color.White, 0f);
        return new UIMainMenuButton(o.GetComponent<RectTransform>(), button);
    }

    /// <summary>
    /// The caption box of 560 by 150 sits inside the 600 by 180 button, leaving 20 at the sides and
    /// 15 above and below; longer captions have to fit that.
    /// </summary>
    private static (Button, Text) TextButton(World world, SceneObject parent, string name, string text, Vector2 position, Color color)
    {
        var o = Node(world, parent, name, position, new Vector2(600f, 180f));
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Rounded = 60f;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        o.AddComponent<UIButtonFeedback>();
        var label = Label(world, o, "Text", text, 78f, Vector2.Zero, new Vector2(560f, 150f), Color.White, 4f);
        label.Bold = true;
        return (button, label);
    }

    /// <summary>
    /// The image in the result is the icon on top, not the round background. The pause overlay
    /// keeps it next to the button so that the sprite can be changed without touching the circle.
    /// </summary>
    internal static (Button, Image) RoundButton(World world, SceneObject parent, string name, string sprite, Vector2 position)
    {
        var o = Node(world, parent, name, position, new Vector2(170f, 170f));
        var image = o.AddComponent<Image>();
        image.Sprite = "circle";
        image.Color = NavyLight;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        o.AddComponent<UIButtonFeedback>();
        var icon = Icon(world, o, "Icon", sprite, Vector2.Zero, 90f, Color.White);
        return (button, icon);
    }
}
