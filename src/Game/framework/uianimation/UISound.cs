namespace Corvel;

/// <summary>
/// How the interface plays its short sounds (clicks, coin flights) and switches sound and music: through the
/// game's sound service. A test may set <see cref="Player"/> to hear the clip names instead.
/// </summary>
public static class UISound
{
    /// <summary>The name the button sound is reported under to <see cref="Player"/>.</summary>
    public const string BUTTON_SOUND = "buttonSound";

    /// <summary>When set, receives every sound (clip name, volume, pitch) in place of the sound service.</summary>
    public static Action<string, float, float>? Player { get; set; }

    public static bool SoundEnabled => AudioController.IsAudioTypeActive(AudioType.Sound);

    public static bool MusicEnabled => AudioController.IsAudioTypeActive(AudioType.Music);

    /// <summary>Plays a clip of the sound set by name.</summary>
    public static void Play(string? clip, float volume = 1f, float pitch = 1f)
    {
        if (string.IsNullOrEmpty(clip)) return;
        if (Player is { } player)
        {
            player(clip, volume, pitch);
            return;
        }
        AudioController.PlaySound(AudioController.AudioClips?.GetClip(clip), volume, pitch);
    }

    /// <summary>The button sound at full volume and normal pitch.</summary>
    public static void PlayButton()
    {
        if (Player is { } player)
        {
            player(BUTTON_SOUND, 1f, 1f);
            return;
        }
        AudioController.PlaySound(AudioController.AudioClips?.buttonSound);
    }

    public static void SetSoundEnabled(bool value) => AudioController.SetVolume(AudioType.Sound, value ? 1f : 0f);

    public static void SetMusicEnabled(bool value) => AudioController.SetVolume(AudioType.Music, value ? 1f : 0f);

    public static void UnloadStatic() => Player = null;
}
