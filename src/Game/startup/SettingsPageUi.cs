/*
 * Builds the settings page as a tree of scene objects and hands the page component the parts it
 * needs: the shade, the panel, the content column and the close button. Build works from the
 * outside in, and small builders such as SoundToggle and LinkButton fill the rows. They share one
 * pattern: Face or Round creates the button inactive, captions, icons and the behaviour component
 * are added, and only then is the object switched on. StorePageUi uses Round too, so a change to
 * it shows on both pages.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Corvel.GameSceneUi;

namespace Corvel;

/// <summary>
/// The settings page and the gear buttons that open it, at the 1080 × 1920 reference: a panel resting on
/// the bottom edge with a title bar, the sound and music switches, the link buttons and the sign-out button.
/// </summary>
public static class SettingsPageUi
{
    public const int SORT_ORDER = 60;
    public const string SUPPORT_URL = "https://brisko.games/support/corvel-runner";
    public const string WEBSITE_URL = "https://brisko.games/";

    private const float PanelWidth = 1040f;
    private const float TitleInset = 190f;
    private const float BottomInset = 90f;
    private const float RowWidth = 880f;

    private static readonly Color SwitchOn = new(0.25f, 0.55f, 0.95f);
    private static readonly Color SwitchOff = new(0.3f, 0.33f, 0.45f);
    private static readonly Color SignOutRed = new(0.86f, 0.3f, 0.32f);
    private static readonly Color Dim = new(1f, 1f, 1f, 0.75f);

    public static UISettings Build(World world, SceneObject root)
    {
        var page = Page<UISettings>(world, root, "UISettings", SORT_ORDER);
        // The page stays inactive until its fields are set; switching it on earlier would let its
        // components start with missing references.
        page.SceneObject.SetActive(false);

        var background = new SceneObject(world, "Background", page.Transform);
        Stretch(background.AddComponent<RectTransform>());
        var shade = background.AddComponent<Image>();
        shade.Color = Color.Black with { A = 0f };
        page.backgroundImage = shade;

        var panel = Node(world, page.SceneObject, "Panel", new Vector2(0f, -40f), new Vector2(PanelWidth, 1000f), new Vector2(0.5f, 0f));
        var panelRect = panel.GetComponent<RectTransform>()!;
        // With anchor and pivot both at the bottom centre, the panel grows upwards when its height
        // changes. The offset of -40 puts its lowest 40 units below the page's bottom edge, which
        // hides part of the rounded lower corners.
        panelRect.Pivot = new Vector2(0.5f, 0f);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color(0.1f, 0.13f, 0.24f);
        panelImage.Rounded = 70f;
        page.panelRectTransform = panelRect;

        var titleIcon = Icon(world, panel, "Title Icon", "gear", new Vector2(-230f, 0f), 90f, Color.White);
        AnchorTop(titleIcon.GetComponent<RectTransform>()!, -100f);
        var title = Label(world, panel, "Title", "SETTINGS", 84f, new Vector2(40f, 0f), new Vector2(460f, 120f), Gold, 5f);
        title.Bold = true;
        AnchorTop(title.GetComponent<RectTransform>()!, -100f);
        page.closeButton = CloseButton(world, panel);

        var content = new SceneObject(world, "Content", panel.Transform);
        var contentRect = content.AddComponent<RectTransform>();
        contentRect.AnchorMin = Vector2.Zero;
        contentRect.AnchorMax = Vector2.One;
        // The column stretches with the panel, so its size is given as a difference: 190 + 90
        // makes it 280 shorter. The shift of (90 - 190) / 2 = -50 then leaves 190 free at the top
        // and 90 at the bottom, whatever the panel's height.
        contentRect.SizeDelta = new Vector2(0f, -(TitleInset + BottomInset));
        contentRect.AnchoredPosition = new Vector2(0f, (BottomInset - TitleInset) * 0.5f);
        content.AddComponent<VerticalLayoutGroup>().ChildAlignment = Alignment.TopCenter;
        page.contentRectTransform = contentRect;

        var audio = Row(world, content, "Audio", 250f);
        audio.AddComponent<SettingsElementsGroup>();
        // Two faces 420 wide at -225 and 225 cover -435 to -15 and 15 to 435, which leaves a gap
        // of 30 and stays within RowWidth. The legal buttons below use the same places.
        SoundToggle(world, audio, "Sound Toggle", AudioType.Sound, "SOUND", "sound_on", "sound_off", -225f);
        SoundToggle(world, audio, "Music Toggle", AudioType.Music, "MUSIC", "music_on", "music_off", 225f);

        LinkButton(world, Row(world, content, "Support Row", 150f), "Support Button", "help", "HELP & SUPPORT", SUPPORT_URL);
        LinkButton(world, Row(world, content, "Website Row", 150f), "Website Button", "globe", "OUR WEBSITE", WEBSITE_URL);

        var legal = Row(world, content, "Legal", 150f);
        legal.AddComponent<SettingsElementsGroup>();
        LegalButton<SettingsPrivacyButton>(world, legal, "Privacy Button", "PRIVACY POLICY", -225f);
        LegalButton<SettingsTermsButton>(world, legal, "Terms Button", "TERMS OF SERVICE", 225f);

        SignOutButton(world, Row(world, content, "Sign Out Row", 190f));

        page.SceneObject.SetActive(true);
        return page;
    }

    /// <summary>A round gear button at <paramref name="position"/> that opens the settings page.</summary>
    public static SettingsPanelButton GearButton(World world, SceneObject parent, Vector2 position, float size, Vector2? anchor = null)
    {
        var (o, _) = Round(world, parent, "Settings Button", "gear", position, size, 0.62f, anchor);
        var gear = o.AddComponent<SettingsPanelButton>();
        o.SetActive(true);
        return gear;
    }

    /// <summary>
    /// Ties a rect to the top centre of its parent with a centred pivot, so y is the distance of
    /// its middle from the top edge, negative for downwards.
    /// </summary>
    private static void AnchorTop(RectTransform rect, float y)
    {
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f));
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
    }

    private static Button CloseButton(World world, SceneObject panel)
    {
        var (o, button) = Round(world, panel, "Close Button", "close", new Vector2(-95f, -100f), 120f, 0.46f, new Vector2(1f, 1f));
        o.SetActive(true);
        return button;
    }

    /// <summary>A round button with a drawn icon, left inactive for the caller to finish.</summary>
    internal static (SceneObject, Button) Round(World world, SceneObject parent, string name, string sprite, Vector2 position, float size, float iconShare, Vector2? anchor)
    {
        var o = Node(world, parent, name, position, new Vector2(size, size), anchor);
        o.SetActive(false);
        var back = o.AddComponent<Image>();
        back.Sprite = "circle";
        back.Color = NavyLight;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = back;
        o.AddComponent<UIButtonFeedback>();
        Icon(world, o, "Icon", sprite, Vector2.Zero, size * iconShare, Color.White);
        return (o, button);
    }

    /// <summary>
    /// The height is the room the row takes in the column's vertical layout. The width is the
    /// panel's, so children placed from the row's middle are centred in the panel as well.
    /// </summary>
    private static SceneObject Row(World world, SceneObject content, string name, float height)
    {
        var row = new SceneObject(world, name, content.Transform);
        row.AddComponent<RectTransform>().SizeDelta = new Vector2(PanelWidth, height);
        return row;
    }

    /// <summary>A rounded button face with the row's look; built inactive so its component is set up before it runs.</summary>
    private static (SceneObject, Image, Button) Face(World world, SceneObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var o = Node(world, parent, name, position, size);
        o.SetActive(false);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Rounded = 48f;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        o.AddComponent<UIButtonFeedback>();
        return (o, image, button);
    }

    /// <summary>
    /// Builds one switch in its on state (SwitchOn, onSprite, ON_TEXT) and hands the toggle both
    /// sprites and both colours, so it has what it needs to show either state.
    /// </summary>
    private static void SoundToggle(World world, SceneObject row, string name, AudioType type, string caption, string onSprite, string offSprite, float x)
    {
        var (o, image, _) = Face(world, row, name, new Vector2(x, 0f), new Vector2(420f, 210f), SwitchOn);
        // The selection frame is 10 units larger than the face on each side and starts
        // transparent. It takes no raycasts, so presses on it reach the face.
        var selection = Node(world, o, "Selection", Vector2.Zero, new Vector2(440f, 230f));
        var selectionImage = selection.AddComponent<Image>();
        selectionImage.Color = Color.White with { A = 0f };
        selectionImage.Rounded = 56f;
        selectionImage.RaycastTarget = false;
        Icon(world, o, "Icon Back", "circle", new Vector2(-110f, 0f), 150f, new Color(0f, 0f, 0f, 0.22f));
        var icon = Icon(world, o, "Icon", onSprite, new Vector2(-110f, 0f), 96f, Color.White);
        var label = Label(world, o, "Caption", caption, 54f, new Vector2(70f, 34f), new Vector2(230f, 70f), Color.White, 3f);
        label.Bold = true;
        var state = Label(world, o, "State", SettingsSoundToggleButton.ON_TEXT, 46f, new Vector2(70f, -40f), new Vector2(230f, 64f), Gold, 3f);
        var toggle = o.AddComponent<SettingsSoundToggleButton>();
        toggle.type = type;
        toggle.imageRef = icon;
        toggle.selectionImage = selectionImage;
        toggle.activeSprite = onSprite;
        toggle.disableSprite = offSprite;
        toggle.stateText = state;
        toggle.backImage = image;
        toggle.activeColor = SwitchOn;
        toggle.disableColor = SwitchOff;
        o.SetActive(true);
    }

    /// <summary>
    /// Places icon, caption and arrow from the middle of the 880 wide face: the caption's box runs
    /// from -300 to 260, between the icon, which ends at -320, and the arrow, which starts at 343.
    /// </summary>
    private static void LinkButton(World world, SceneObject row, string name, string sprite, string caption, string url)
    {
        var (o, _, _) = Face(world, row, name, Vector2.Zero, new Vector2(RowWidth, 130f), NavyLight);
        Icon(world, o, "Icon", sprite, new Vector2(-360f, 0f), 80f, Color.White);
        var label = Label(world, o, "Caption", caption, 52f, new Vector2(-20f, 0f), new Vector2(560f, 90f), Color.White, 3f);
        label.Alignment = Alignment.MiddleLeft;
        label.Bold = true;
        Icon(world, o, "Arrow", "arrow_right", new Vector2(370f, 0f), 54f, Dim);
        o.AddComponent<SettingsLinkButton>().url = url;
        o.SetActive(true);
    }

    /// <summary>
    /// T supplies the behaviour, while the look is the same for both documents. It is added while
    /// the face is still inactive, like the other button components.
    /// </summary>
    private static void LegalButton<T>(World world, SceneObject row, string name, string caption, float x) where T : SettingsHiddenButton, new()
    {
        var (o, _, _) = Face(world, row, name, new Vector2(x, 0f), new Vector2(420f, 120f), NavyLight);
        Label(world, o, "Caption", caption, 40f, Vector2.Zero, new Vector2(400f, 90f), Color.White, 0f);
        o.AddComponent<T>();
        o.SetActive(true);
    }

    /// <summary>
    /// The face sits 10 units below the row's middle, so of the 40 units the row has to spare, 30
    /// lie above the button and 10 below, which sets it apart from the rows before it.
    /// </summary>
    private static void SignOutButton(World world, SceneObject row)
    {
        var (o, _, _) = Face(world, row, "Sign Out Button", new Vector2(0f, -10f), new Vector2(RowWidth, 150f), SignOutRed);
        Icon(world, o, "Icon", "signout", new Vector2(-190f, 0f), 90f, Color.White);
        var label = Label(world, o, "Caption", "SIGN OUT", 64f, new Vector2(50f, 0f), new Vector2(420f, 110f), Color.White, 4f);
        label.Bold = true;
        o.AddComponent<SettingsRestoreButton>();
        o.SetActive(true);
    }
}
