using Engine;
using Engine.Audio;

namespace Corvel;

/// <summary>
/// The background music of a scene: a looping player whose volume follows the music volume, with fades.
/// One music source is active at a time. Without a clip on its player it takes <see cref="clipName"/> from
/// the sound service's clip list.
/// </summary>
public sealed class MusicSource : Component
{
    public const float DEFAULT_FADE_DURATION = 0.3f;

    private static MusicSource? defaultMusicSource;
    private static MusicSource? activeMusicSource;

    public bool activateAutomatically;

    /// <summary>Clip of the synthesised list used when the player has none.</summary>
    public string clipName = "music";

    public AudioSource? audioSource;
    private TweenCase? fadeTweenCase;
    private float volumeMultiplier = 1f;
    private Action<AudioType, float>? volumeHandler;
    private Action<float>? fadeStep;
    private bool initialized;

    public static MusicSource? DefaultMusicSource => defaultMusicSource;

    public static MusicSource? ActiveMusicSource => activeMusicSource;

    public float VolumeMultiplier => volumeMultiplier;

    /// <summary>
    /// A music source on a new object of the current scene: its player at <paramref name="authoredVolume"/>
    /// with the clip <paramref name="clipName"/> of the sound service. Call <see cref="Init"/> and
    /// <see cref="Activate"/> to start it.
    /// </summary>
    public static MusicSource Create(World world, string name = "Music", string clipName = "music", float authoredVolume = 0.55f)
    {
        ArgumentNullException.ThrowIfNull(world);
        var o = new SceneObject(world, name);
        var player = o.AddComponent<AudioSource>();
        player.PlayOnEnable = false;
        player.Volume = authoredVolume;
        var music = o.AddComponent<MusicSource>();
        music.clipName = clipName;
        return music;
    }

    protected override void OnCreated()
    {
        if (!activateAutomatically) return;
        Init();
        Activate();
    }

    /// <summary>Takes the player (loop, not on enable), its authored volume as the multiplier, and follows the music volume.</summary>
    public void Init()
    {
        audioSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        audioSource.Loop = true;
        audioSource.PlayOnEnable = false;
        audioSource.Clip ??= AudioController.AudioClips?.GetClip(clipName);
        if (audioSource.Clip is null) World.Log.Warning("[AudioController]: The music source \"" + Name + "\" has no clip \"" + clipName + "\"; it stays silent.");
        if (!initialized) volumeMultiplier = audioSource.Volume;
        initialized = true;
        audioSource.Volume = AudioController.GetVolume(AudioType.Music) * volumeMultiplier;
        if (volumeHandler is null)
        {
            volumeHandler = OnVolumeChanged;
            AudioController.VolumeChanged += volumeHandler;
        }
    }

    public void Activate()
    {
        if (activeMusicSource == this) return;
        if (audioSource is null) Init();
        if (activeMusicSource is { IsDestroyed: false, audioSource: { } other })
        {
            other.Volume = 0f;
            other.Stop();
        }
        audioSource!.Play();
        Fade(1f, DEFAULT_FADE_DURATION, 0f);
        activeMusicSource = this;
    }

    public void SetAsDefault() => defaultMusicSource = this;

    public static void ActivateDefault()
    {
        if (defaultMusicSource is { IsDestroyed: false } source && activeMusicSource != source) source.Activate();
    }

    public bool IsActive() => activeMusicSource == this;

    /// <summary>Animates the volume factor from the player's current volume to <paramref name="value"/>.</summary>
    public TweenCase? Fade(float value, float duration, float delay = 0f, Action? onComplete = null)
    {
        fadeTweenCase?.Kill();
        fadeTweenCase = null;
        if (audioSource is null) return null;
        fadeStep ??= SetVolume;
        var start = audioSource.Volume;
        if (Tween.instance is not { IsDestroyed: false })
        {
            // No tween service: land on the end value at once.
            SetVolume(value);
            onComplete?.Invoke();
            return null;
        }
        var fade = Tween.DoFloat(start, value, duration, fadeStep, delay);
        if (onComplete is not null) fade.OnComplete(onComplete);
        fadeTweenCase = fade;
        return fade;
    }

    public void SetVolume(float volume)
    {
        if (audioSource is { IsDestroyed: false } source) source.Volume = AudioController.GetVolume(AudioType.Music) * volume * volumeMultiplier;
    }

    public void OnVolumeChanged(AudioType type, float volume)
    {
        if (type == AudioType.Music && audioSource is { IsDestroyed: false } source) source.Volume = volume;
    }

    public void Unload()
    {
        if (volumeHandler is not null) AudioController.VolumeChanged -= volumeHandler;
        volumeHandler = null;
        fadeTweenCase?.Kill();
        fadeTweenCase = null;
    }

    protected override void OnDestroyed()
    {
        Unload();
        if (activeMusicSource == this) activeMusicSource = null;
        if (defaultMusicSource == this) defaultMusicSource = null;
    }

    /// <summary>Forgets the active and default sources (tests, cold restart).</summary>
    internal static void ResetStatics()
    {
        activeMusicSource = null;
        defaultMusicSource = null;
    }
}
