namespace Corvel;

/// <summary>
/// The way the interface plays its short sounds (clicks, coin flights). The game's sound service plugs itself in
/// as <see cref="Player"/>; with none plugged in the interface stays silent.
/// </summary>
public static class UISound
{
    /// <summary>The clip of every button press.</summary>
    public const string BUTTON_SOUND = "button";

    /// <summary>Plays a clip by name with a volume and a pitch.</summary>
    public static Action<string, float, float>? Player { get; set; }

    public static void Play(string? clip, float volume = 1f, float pitch = 1f)
    {
        if (string.IsNullOrEmpty(clip) || !SoundEnabled) return;
        Player?.Invoke(clip, volume, pitch);
    }

    public static void PlayButton() => Play(BUTTON_SOUND);

    /// <summary>The sound switch of the pause overlay; the sound service follows <see cref="SwitchesChanged"/>.</summary>
    public static bool SoundEnabled { get; private set; } = true;

    /// <summary>The music switch of the pause overlay.</summary>
    public static bool MusicEnabled { get; private set; } = true;

    /// <summary>Raised after a switch changed.</summary>
    public static event Action? SwitchesChanged;

    public static void SetSoundEnabled(bool value)
    {
        if (SoundEnabled == value) return;
        SoundEnabled = value;
        SwitchesChanged?.Invoke();
    }

    public static void SetMusicEnabled(bool value)
    {
        if (MusicEnabled == value) return;
        MusicEnabled = value;
        SwitchesChanged?.Invoke();
    }

    public static void UnloadStatic()
    {
        Player = null;
        SwitchesChanged = null;
        SoundEnabled = true;
        MusicEnabled = true;
    }
}
