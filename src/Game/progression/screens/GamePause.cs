using Engine;
using Engine.Input;
using Engine.UI;

namespace Corvel;

/// <summary>
/// Pause during play: Escape or P, the pause button, or the window losing focus stop game time and show the
/// pause overlay; resuming restores the time scale the game had. Out of play, Escape closes the result pages.
/// </summary>
public sealed class GamePause : Component, IUpdatable
{
    private static GamePause? instance;

    public Canvas? overlayCanvas;
    public Button? resumeButton;
    public Button? soundButton;
    public Button? musicButton;
    public Image? soundIcon;
    public Image? musicIcon;

    private float savedTimeScale = 1f;
    private readonly Action<bool> onFocusChanged;
    private readonly Action onResume;
    private readonly Action onSound;
    private readonly Action onMusic;
    private readonly Action<AudioType, float> onVolumeChanged;

    public GamePause()
    {
        onFocusChanged = OnFocusChanged;
        onVolumeChanged = (_, _) => RedrawSwitches();
        onResume = () =>
        {
            UISound.PlayButton();
            Resume();
        };
        onSound = () =>
        {
            UISound.SetSoundEnabled(!UISound.SoundEnabled);
            UISound.PlayButton();
            RedrawSwitches();
        };
        onMusic = () =>
        {
            UISound.SetMusicEnabled(!UISound.MusicEnabled);
            UISound.PlayButton();
            RedrawSwitches();
        };
    }

    public static bool IsPaused { get; private set; }

    public static GamePause? Instance => instance;

    protected override void OnCreated()
    {
        instance = this;
        if (resumeButton is not null) resumeButton.Clicked += onResume;
        if (soundButton is not null) soundButton.Clicked += onSound;
        if (musicButton is not null) musicButton.Clicked += onMusic;
        if (overlayCanvas is not null) overlayCanvas.Enabled = false;
        RedrawSwitches();
    }

    protected override void OnEnabled()
    {
        World.Application.FocusChanged += onFocusChanged;
        // The settings page, opened over the overlay, switches sound and music too.
        AudioController.VolumeChanged += onVolumeChanged;
    }

    protected override void OnDisabled()
    {
        World.Application.FocusChanged -= onFocusChanged;
        AudioController.VolumeChanged -= onVolumeChanged;
    }

    protected override void OnDestroyed()
    {
        if (IsPaused && instance == this) Resume();
        if (instance == this) instance = null;
    }

    void IUpdatable.Update()
    {
        var input = World.Input;
        // The settings page, when open, takes Escape for itself.
        if (UIController.IsPageDisplayed<UISettings>()) return;
        var escape = input.WasPressed(Key.Escape);
        var toggle = escape || input.WasPressed(Key.P);
        if (IsPaused)
        {
            if (toggle) Resume();
            return;
        }
        if (toggle && GameController.IsGameplayActive)
        {
            Pause();
            return;
        }
        if (!escape) return;
        // Escape closes the result page on top, once it can be closed.
        if (UIController.IsPageDisplayed<UIComplete>()) UIController.GetPage<UIComplete>()?.noThanksButton?.Click();
        else if (UIController.IsPageDisplayed<UIGameOver>()) UIController.GetPage<UIGameOver>()?.noThanksButton?.Click();
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused && GameController.IsGameplayActive) Pause();
    }

    /// <summary>Stops game time and shows the overlay; only while a level is played.</summary>
    public static void Pause()
    {
        var pause = instance;
        if (pause is null || IsPaused || !GameController.IsGameplayActive) return;
        IsPaused = true;
        pause.savedTimeScale = pause.World.Time.TimeScale;
        pause.World.Time.TimeScale = 0f;
        pause.RedrawSwitches();
        if (pause.overlayCanvas is not null) pause.overlayCanvas.Enabled = true;
    }

    public static void Resume()
    {
        var pause = instance;
        if (pause is null || !IsPaused) return;
        IsPaused = false;
        pause.World.Time.TimeScale = pause.savedTimeScale;
        if (pause.overlayCanvas is not null) pause.overlayCanvas.Enabled = false;
    }

    private void RedrawSwitches()
    {
        if (soundIcon is not null) soundIcon.Sprite = UISound.SoundEnabled ? "sound_on" : "sound_off";
        if (musicIcon is not null) musicIcon.Sprite = UISound.MusicEnabled ? "music_on" : "music_off";
    }

    public static void UnloadStatic()
    {
        instance = null;
        IsPaused = false;
    }
}
