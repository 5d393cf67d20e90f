/*
 * Sets audio volumes to 1 or 0 through AudioController and draws the state read back from it.
 * OnClick does not redraw; the picture follows VolumeChanged, so a change made elsewhere shows
 * here too. The subscription lasts only while the component is enabled, and OnEnabled reads the
 * state afresh to catch what changed in between.
 */
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>Switches music or sound (or, when universal, both) on and off; the choice is kept in the save.</summary>
public sealed class SettingsSoundToggleButton : SettingsButtonBase
{
    public const string ON_TEXT = "ON";
    public const string OFF_TEXT = "OFF";

    public bool universal;
    public AudioType type;
    public Image? imageRef;
    public Image? selectionImage;
    public string activeSprite = "sound_on";
    public string disableSprite = "sound_off";
    public bool isActive = true;
    /// <summary>
    /// Filled by Init in universal mode and read only in that mode; while it is empty, a universal
    /// toggle reads as on.
    /// </summary>
    public List<AudioType> availableAudioTypes = new();
    public TweenCase? selectionFadeCase;

    /// <summary>Says "ON" or "OFF" beside the icon; optional.</summary>
    public Text? stateText;

    /// <summary>Tints the button's face by state (bright when on, dim when off); optional.</summary>
    public Image? backImage;

    public Color activeColor = Color.White;
    public Color disableColor = Color.White;

    private readonly Action<AudioType, float> onVolumeChanged;

    public SettingsSoundToggleButton() => onVolumeChanged = OnVolumeChanged;

    public override void Init()
    {
        if (universal)
        {
            // Cleared first so that a repeated Init does not list each type twice.
            availableAudioTypes.Clear();
            availableAudioTypes.AddRange(Enum.GetValues<AudioType>());
        }
    }

    protected override void OnEnabled()
    {
        isActive = ReadState();
        Redraw();
        AudioController.VolumeChanged += onVolumeChanged;
    }

    protected override void OnDisabled() => AudioController.VolumeChanged -= onVolumeChanged;

    public override void OnClick()
    {
        // Flips the combined state, not each type: with music on and sound off a universal toggle
        // reads as off, so the click sets both to 1, and the next click sets both to 0.
        isActive = !isActive;
        var volume = isActive ? 1f : 0f;
        if (universal)
        {
            for (var i = 0; i < availableAudioTypes.Count; i++) AudioController.SetVolume(availableAudioTypes[i], volume);
        }
        else
        {
            AudioController.SetVolume(type, volume);
        }
        UISound.PlayButton();
    }

    private void OnVolumeChanged(AudioType changed, float volume)
    {
        // A single toggle ignores other types, while a universal one must react to each, since one
        // type can change the combined answer. The state is reread because the volume passed in
        // covers only the changed type.
        if (!universal && changed != type) return;
        isActive = ReadState();
        Redraw();
    }

    /// <summary>
    /// In universal mode a single inactive type is enough for off; on needs all the listed types
    /// active.
    /// </summary>
    private bool ReadState()
    {
        if (!universal) return AudioController.IsAudioTypeActive(type);
        for (var i = 0; i < availableAudioTypes.Count; i++)
        {
            if (!AudioController.IsAudioTypeActive(availableAudioTypes[i])) return false;
        }
        return true;
    }

    private void Redraw()
    {
        if (imageRef is not null) imageRef.Sprite = isActive ? activeSprite : disableSprite;
        if (stateText is not null) stateText.Value = isActive ? ON_TEXT : OFF_TEXT;
        if (backImage is not null) backImage.Color = isActive ? activeColor : disableColor;
    }

    public override void Select()
    {
        base.Select();
        selectionFadeCase.KillActive();
        if (selectionImage is null) return;
        selectionImage.SceneObject.SetActive(true);
        // Alpha returns to 0 so that the fade to 0.2 starts from clear even if an earlier fade was
        // cut short.
        selectionImage.Color = selectionImage.Color with { A = 0f };
        selectionFadeCase = selectionImage.DOFade(0.2f, 0.2f, unscaledTime: true);
    }

    /// <summary>
    /// The base class calls this during creation, before Init, so it must not rely on anything Init
    /// prepares; a missing selection image is allowed.
    /// </summary>
    public override void Deselect()
    {
        base.Deselect();
        selectionFadeCase.KillActive();
        if (selectionImage is null) return;
        selectionImage.Color = selectionImage.Color with { A = 0f };
        selectionImage.SceneObject.SetActive(false);
    }
}
