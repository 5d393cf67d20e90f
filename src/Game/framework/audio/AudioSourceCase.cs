/*
 * Pairs a player with the type and volume factor of its current sound, so that AudioController can
 * tell whether it is free and rescale it while it plays.
 */
using Engine;
using Engine.Audio;

namespace Corvel;

/// <summary>One sound player of the pool, on its own persistent object.</summary>
public sealed class AudioSourceCase
{
    public const string OBJECT_NAME = "[AUDIO SOURCE OBJECT]";

    public AudioSource audioSource;
    public AudioType audioType;

    /// <summary>The volume factor of the clip it plays.</summary>
    public float clipVolume = 1f;

    public SceneObject gameObject;

    public AudioSourceCase(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        gameObject = new SceneObject(world, OBJECT_NAME);
        gameObject.DontDestroyOnLoad();
        audioSource = gameObject.AddComponent<AudioSource>();
        audioSource.PlayOnEnable = false;
        audioType = AudioType.Sound;
    }

    /// <summary>
    /// A destroyed player counts as not playing, so check the object as well before reusing it.
    /// </summary>
    public bool IsPlaying => audioSource is { IsDestroyed: false } s && s.IsPlaying;

    /// <summary>
    /// Type and factor are kept so that AudioController.SetVolume can recompute the product later.
    /// </summary>
    public void Play(AudioClip? clip, AudioType type, float clipVolume, float typeVolume)
    {
        audioSource.Clip = clip;
        audioType = type;
        this.clipVolume = clipVolume;
        audioSource.Volume = typeVolume * clipVolume;
        audioSource.Play();
    }
}
