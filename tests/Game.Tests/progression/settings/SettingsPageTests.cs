using Brisko.Online;
using Corvel;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Game.Tests.Startup;

namespace Game.Tests.Progression.Settings;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class SettingsPageTests
{
    /// <summary>
    /// Keeps each address it is given and reports success, so no real browser starts and the order
    /// of requests can be compared.
    /// </summary>
    private sealed class RecordingOpener : IBrowserOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(Uri uri)
        {
            Opened.Add(uri.AbsoluteUri);
            return true;
        }
    }

    private static GameSceneFixture MainMenu()
    {
        var game = new GameSceneFixture();
        game.Frames(3);
        // Binding gives OnlineFeedback the world in which it shows messages; the sign-out tests
        // read them back through its Host.
        OnlineFeedback.Bind(game.World);
        return game;
    }

    /// <summary>
    /// Looked up again on each access, so it follows the current fixture's page instead of holding
    /// one from an earlier test.
    /// </summary>
    private static UISettings Settings => UIController.GetPage<UISettings>()!;

    /// <summary>
    /// Inactive children are included because the legal buttons are hidden yet must still be found.
    /// T is only known to be a class, so the cast to Component goes through object; First throws
    /// when no child has the name.
    /// </summary>
    private static T Find<T>(string objectName) where T : class =>
        Settings.SceneObject.GetComponentsInChildren<T>(includeInactive: true).First(c => ((Component)(object)c).Name == objectName);

    private static void OpenFromMenu(GameSceneFixture game)
    {
        var gear = UIController.GetPage<UIMainMenu>()!.SceneObject.GetComponentInChildren<SettingsPanelButton>()!;
        gear.Button!.Click();
        game.Frames(25);
    }

    /// <summary>
    /// Holds the key for one full frame and releases it for another, so the input code sees both
    /// changes and a later press of the same key counts as new.
    /// </summary>
    private static void Press(GameSceneFixture game, Key key)
    {
        game.World.Input.SetKey(key, true);
        game.Frames(1);
        game.World.Input.SetKey(key, false);
        game.Frames(1);
    }

    [Fact]
    public void The_gear_opens_the_panel_from_below_and_a_tap_on_the_darkened_screen_closes_it()
    {
        using var game = MainMenu();
        var page = Settings;
        var panel = page.panelRectTransform!;
        var rest = panel.AnchoredPosition;

        UIController.GetPage<UIMainMenu>()!.SceneObject.GetComponentInChildren<SettingsPanelButton>()!.Button!.Click();
        Assert.True(page.isPageDisplayed);
        // Right after the click, before any frame runs, the panel stands 2000 units below its
        // resting place, which is where the slide starts.
        Assert.Equal(rest.Y - 2000f, panel.AnchoredPosition.Y, 1f);
        var opened = 0;
        // Subscribed after the click and still called once: the event comes during the frames that
        // follow, not from the click itself.
        UIController.PageOpened += (p, _) => { if (p == page) opened++; };
        game.Frames(25);
        Assert.Equal(1, opened);
        Assert.Equal(rest, panel.AnchoredPosition);
        Assert.Equal(0.3f, page.backgroundImage!.Color.A, 3);

        // The column: the two switches, two links and sign-out; the legal buttons never show and take no room.
        Assert.False(Find<SettingsPrivacyButton>("Privacy Button").SceneObject.ActiveInHierarchy);
        Assert.False(Find<SettingsTermsButton>("Terms Button").SceneObject.ActiveInHierarchy);
        // The heights add up to 1020; a hidden legal button that still took space would make the
        // panel taller.
        Assert.Equal(280f + 250f + 150f + 150f + 190f, panel.SizeDelta.Y, 1f);

        // A press above the panel, on the darkened screen.
        game.World.Input.AddPointer(new PointerEvent(PointerPhase.Down, new System.Numerics.Vector2(270f, 200f)));
        game.Frames(1);
        game.World.Input.AddPointer(new PointerEvent(PointerPhase.Up, new System.Numerics.Vector2(270f, 200f)));
        game.Frames(25);
        Assert.False(page.isPageDisplayed);
        Assert.Equal(rest.Y - 2000f, panel.AnchoredPosition.Y, 1f);
        Assert.True(UIController.IsPageDisplayed<UIMainMenu>());
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void While_settings_are_open_enter_does_not_start_the_level_and_escape_closes_them()
    {
        using var game = MainMenu();
        OpenFromMenu(game);
        // Enter must not reach the menu behind the open page, where it would start the level.
        Press(game, Key.Enter);
        Assert.False(GameController.IsGameplayActive);
        Press(game, Key.Escape);
        game.Frames(25);
        Assert.False(Settings.isPageDisplayed);
    }

    [Fact]
    public void Over_the_pause_overlay_the_page_still_animates_and_escape_closes_it_without_resuming()
    {
        using var game = MainMenu();
        UIController.GetPage<UIMainMenu>()!.playButton!.Click();
        game.Frames(2);
        // The page is opened while the game is paused, so reaching full background opacity within
        // 25 frames shows that its animation does not depend on the paused game time.
        GamePause.Pause();
        GamePause.Instance!.SceneObject.GetComponentInChildren<SettingsPanelButton>()!.Button!.Click();
        game.Frames(25);
        Assert.Equal(0.3f, Settings.backgroundImage!.Color.A, 3);

        Find<SettingsSoundToggleButton>("Music Toggle").Button!.Click();
        // The pause overlay's own icon must follow a change made on the settings page.
        Assert.Equal("music_off", GamePause.Instance.musicIcon!.Sprite);

        Press(game, Key.Escape);
        game.Frames(25);
        Assert.False(Settings.isPageDisplayed);
        // Escape closes only the topmost page; the pause beneath it must survive the same key
        // press.
        Assert.True(GamePause.IsPaused);
        // A second click undoes the mute above and leaves the music on when the test ends.
        Find<SettingsSoundToggleButton>("Music Toggle").Button!.Click();
    }

    [Fact]
    public void A_switch_mutes_and_unmutes_its_own_kind_of_audio_and_shows_its_state()
    {
        using var game = MainMenu();
        OpenFromMenu(game);
        var music = Find<SettingsSoundToggleButton>("Music Toggle");
        var sound = Find<SettingsSoundToggleButton>("Sound Toggle");
        var heard = new List<string>();
        UISound.Player = (clip, _, _) => heard.Add(clip);

        music.Button!.Click();
        Assert.Equal(0f, AudioController.GetVolume(AudioType.Music));
        Assert.Equal(1f, AudioController.GetVolume(AudioType.Sound));
        Assert.Equal("music_off", music.imageRef!.Sprite);
        Assert.Equal("OFF", music.stateText!.Value);
        Assert.Equal("sound_on", sound.imageRef!.Sprite);
        // The list holds exactly one entry, so muting the music neither silences the click sound
        // nor plays it twice.
        Assert.Equal(["buttonSound"], heard);

        // A change made elsewhere (the pause overlay) redraws the switch too.
        AudioController.SetVolume(AudioType.Music, 1f);
        Assert.Equal("music_on", music.imageRef.Sprite);
        Assert.Equal("ON", music.stateText.Value);
    }

    [Fact]
    public void A_universal_switch_is_on_only_while_every_kind_is_on_and_turns_them_all_off()
    {
        using var game = MainMenu();
        var o = new SceneObject(game.World, "All Audio");
        // The object is assembled while inactive, so universal, imageRef and the muted sound are
        // all in place when it is switched on. The checks after activation run without a frame, so
        // the types and the icon must be set by then.
        o.SetActive(false);
        o.AddComponent<RectTransform>();
        o.AddComponent<Button>();
        var icon = o.AddComponent<Image>();
        var toggle = o.AddComponent<SettingsSoundToggleButton>();
        toggle.universal = true;
        toggle.imageRef = icon;
        AudioController.SetVolume(AudioType.Sound, 0f);
        o.SetActive(true);
        Assert.Equal([AudioType.Music, AudioType.Sound], toggle.availableAudioTypes);
        // Music is on and sound is off: one muted kind is enough to show the universal switch as
        // off.
        Assert.Equal("sound_off", icon.Sprite);

        AudioController.SetVolume(AudioType.Sound, 1f);
        Assert.Equal("sound_on", icon.Sprite);
        toggle.Button!.Click();
        Assert.Equal(0f, AudioController.GetVolume(AudioType.Music));
        Assert.Equal(0f, AudioController.GetVolume(AudioType.Sound));
        Assert.Equal("sound_off", icon.Sprite);
        // From all off, a click turns both kinds back on, so the switch works in both directions.
        toggle.Button.Click();
        Assert.True(AudioController.IsAudioTypeActive(AudioType.Music) && AudioController.IsAudioTypeActive(AudioType.Sound));
    }

    [Fact]
    public void Link_buttons_open_their_pages_in_the_browser()
    {
        using var game = MainMenu();
        var opener = new RecordingOpener();
        // Installed before any link is clicked, because the buttons hand their address to the
        // world's current opener.
        game.World.Application.BrowserOpener = opener;
        OpenFromMenu(game);
        Find<SettingsLinkButton>("Support Button").Button!.Click();
        Find<SettingsLinkButton>("Website Button").Button!.Click();
        Assert.Equal(["https://brisko.games/support/corvel-runner", "https://brisko.games/"], opener.Opened);

        var link = Find<SettingsLinkButton>("Website Button");
        link.url = "file:///etc/passwd";
        link.Button!.Click();
        // A file address is not handed to the opener, so the count stays at the two web pages
        // opened above.
        Assert.Equal(2, opener.Opened.Count);
    }

    [Fact]
    public void Without_the_online_start_up_sign_out_says_so_and_stays_usable()
    {
        using var game = MainMenu();
        OpenFromMenu(game);
        var button = Find<SettingsRestoreButton>("Sign Out Button");
        button.Button!.Click();
        Assert.Equal("Online services are not ready. Please try again shortly.", OnlineFeedback.Host!.CurrentMessage);
        Assert.True(button.Button.Interactable);
    }

    /// <summary>
    /// An empty refusal falls back to the general failure text, while a refusal with a reason is
    /// shown word for word.
    /// </summary>
    [Theory]
    [InlineData("", "Sign out failed. Please try again.")]
    [InlineData("Sign out is already in progress.", "Sign out is already in progress.")]
    public void Sign_out_runs_once_however_often_it_is_tapped_and_a_refusal_makes_the_button_usable_again(string refusal, string shown)
    {
        using var game = MainMenu();
        OpenFromMenu(game);
        var button = Find<SettingsRestoreButton>("Sign Out Button");
        var calls = 0;
        string? shownWhenAsked = null;
        Action<bool, string>? pending = null;
        button.signOut = callback =>
        {
            calls++;
            shownWhenAsked = OnlineFeedback.Host?.CurrentMessage;
            pending = callback;
            return true;
        };

        button.Button!.Click();
        button.Button.Click();
        // The second tap lands while the first request is pending and must not start another.
        Assert.Equal(1, calls);
        Assert.Equal("Signing out...", shownWhenAsked);
        Assert.False(button.Button.Interactable);

        // Completing with false stands for a refused sign-out; the button must then accept a new
        // tap, which raises the count to two.
        pending!(false, refusal);
        Assert.Equal(shown, OnlineFeedback.Host!.CurrentMessage);
        Assert.True(button.Button.Interactable);
        button.Button.Click();
        Assert.Equal(2, calls);

        // A sign-out that succeeds leaves the button alone: the game restarts.
        pending!(true, "");
        Assert.False(button.Button.Interactable);
    }
}
