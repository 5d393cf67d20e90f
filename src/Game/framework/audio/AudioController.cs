/*
 * Plays the game's sounds through a pool of reusable players and keeps one volume per audio type.
 * Init must run first with a sound set: it loads the saved volumes, makes the listener and fills
 * the pool. Each PlaySound then takes the first idle player, adding one when all are busy, and
 * sets it up for a 2D or 3D play. SetVolume updates playing sounds and the volume table, which
 * AudioSave.Flush reads back through GetVolume when the record is written. UnloadStatic clears
 * this static state, after which Init is needed again.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Diagnostics;

namespace Corvel;

/// <summary>
/// The game's sounds: a growing pool of players on persistent objects, 2D and 3D plays, and the music and
/// sound volumes kept in the save record "audio". Main thread only.
/// </summary>
public static class AudioController
{
    public const string LISTENER_OBJECT_NAME = "[AUDIO LISTENER]";

    private static readonly List<AudioSourceCase> audioSourcesPool = new();
    /// <summary>
    /// Holds only volumes that were loaded or set; GetVolume answers 1 for a type with no entry.
    /// </summary>
    private static readonly Dictionary<AudioType, float> volumeDictionary = new();
    private static AudioClips? audioClips;
    private static AudioListener? audioListener;
    private static AudioSave? save;
    private static World? world;
    private static float maxDistance = 30f;
    private static float spread = 180f;
    private static AnimationCurve rolloffCurve = DefaultRolloff();
    /// <summary>
    /// The curve as a delegate, made on first use and shared by the players added after it; null
    /// means it must be rebuilt from rolloffCurve.
    /// </summary>
    private static Func<float, float>? rolloff;

    /// <summary>Raised after a volume change with the type and its new volume.</summary>
    public static event Action<AudioType, float>? VolumeChanged;

    public static AudioClips? AudioClips => audioClips;

    public static IReadOnlyList<AudioSourceCase> Sources => audioSourcesPool;

    public static AudioListener? AudioListener => audioListener;

    public static bool IsInitialized => audioClips is not null && world is not null;

    /// <summary>Game time of the world the service runs in (0 before it starts).</summary>
    internal static float GameTime => world?.Time.Time ?? 0f;

    /// <summary>The 3D settings given to every new player.</summary>
    public static void OverrideDefault3DAudioSettings(float maxDistance, float spread, AnimationCurve? rolloffCurve)
    {
        AudioController.maxDistance = maxDistance;
        AudioController.spread = spread;
        AudioController.rolloffCurve = rolloffCurve ?? DefaultRolloff();
        // Drops the cached delegate so that the next AddSource binds the new curve. Players
        // already in the pool keep the settings they were made with.
        rolloff = null;
    }

    /// <summary>Starts the service in the world of the live initializer.</summary>
    public static void Init(AudioClips? audioClips, int audioSourcesPoolSize)
    {
        var w = Initializer.HostObject?.World;
        if (w is null)
        {
            Console.Error.WriteLine("[AudioController]: There is no initializer to start the sound service in.");
            return;
        }
        Init(w, audioClips, audioSourcesPoolSize);
    }

    public static void Init(World world, AudioClips? audioClips, int audioSourcesPoolSize)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Set before the null check, so even without a sound set Write can reach this world's log.
        AudioController.world = world;
        if (audioClips is null)
        {
            world.Log.Error("[AudioController]: Audio Clips is NULL! Please assign audio clips scriptable on Audio Controller script.");
            return;
        }

        volumeDictionary.Clear();
        save = SaveController.GetSaveObject<AudioSave>(AudioSave.SAVE_NAME);
        var stored = save?.VolumeDatas;
        if (stored is not null)
        {
            for (var i = 0; i < stored.Length; i++)
            {
                // Entries with an undefined type are skipped, and a later duplicate wins. NaN is
                // replaced first because Clamp would let it through: NaN loads as 1, and 1.7 is
                // cut to 1.
                if (stored[i] is { } v && Enum.IsDefined(v.AudioType)) volumeDictionary[v.AudioType] = Math.Clamp(float.IsNaN(v.Volume) ? 1f : v.Volume, 0f, 1f);
            }
        }

        // A live listener of the same world is kept, so a repeated Init does not add a second one.
        if (audioListener is null || audioListener.IsDestroyed || audioListener.World != world)
        {
            var listenerObject = new SceneObject(world, LISTENER_OBJECT_NAME);
            listenerObject.DontDestroyOnLoad();
            audioListener = listenerObject.AddComponent<AudioListener>();
        }
        AudioController.audioClips = audioClips;

        // Runs backwards because RemoveAt shifts the later items down; players that are destroyed
        // or belong to another world must go before the pool is topped up.
        for (var i = audioSourcesPool.Count - 1; i >= 0; i--)
        {
            if (audioSourcesPool[i].gameObject.IsDestroyed || audioSourcesPool[i].gameObject.World != world) audioSourcesPool.RemoveAt(i);
        }
        preloadedSources = audioSourcesPoolSize;
        while (audioSourcesPool.Count < audioSourcesPoolSize) AddSource(world);
        audioClips.shotClipHandler?.Init();
    }

    public static void PlaySound(AudioClip? clip, float volumePercentage = 1f, float pitch = 1f, float minDelay = 0f)
    {
        var source = TakeSource(clip);
        if (source is null) return;
        // Blend and pitch are set on every play, since the pooled player may last have been used
        // for a 3D sound or at another pitch.
        source.audioSource.SpatialBlend = 0f;
        source.audioSource.Pitch = pitch;
        source.Play(clip, AudioType.Sound, volumePercentage, GetVolume(AudioType.Sound));
    }

    public static void PlaySound(AudioClip? clip, Vector3 position, float volumePercentage = 1f, float pitch = 1f, float minDelay = 0f)
    {
        var source = TakeSource(clip);
        if (source is null) return;
        source.gameObject.Transform.Position = position;
        source.audioSource.SpatialBlend = 1f;
        source.audioSource.Pitch = pitch;
        source.Play(clip, AudioType.Sound, volumePercentage, GetVolume(AudioType.Sound));
    }

    public static float GetVolume(AudioType type) => volumeDictionary.TryGetValue(type, out var v) ? v : 1f;

    /// <summary>
    /// True only at exactly full volume: a type with no entry counts as active, one at 0.5 does
    /// not.
    /// </summary>
    public static bool IsAudioTypeActive(AudioType type) => GetVolume(type) == 1f;

    public static void SetVolume(AudioType type, float volume)
    {
        // NaN becomes silence here, whereas a stored NaN loads as full volume.
        volume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        for (var i = 0; i < audioSourcesPool.Count; i++)
        {
            var s = audioSourcesPool[i];
            // The clip's own volume is kept apart and multiplied afresh, so repeated changes do
            // not compound: a clip at 0.5 under a type volume of 0.4 plays at 0.2. Idle players
            // are skipped because PlaySound passes them the current volume.
            if (s.audioType == type && s.IsPlaying) s.audioSource.Volume = s.clipVolume * volume;
        }
        // Stored before the event is raised, so a handler that calls GetVolume already sees the
        // new value.
        volumeDictionary[type] = volume;
        SaveController.MarkAsSaveIsRequired();
        var handlers = VolumeChanged;
        if (handlers is null) return;
        // Handlers are called one by one so that an exception in one is logged and the rest still
        // run.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<AudioType, float>)d)(type, volume); }
            catch (Exception e) { Write(LogLevel.Error, "[AudioController]: " + e); }
        }
    }

    /// <summary>Moves the listener under <paramref name="parent"/>, at its origin.</summary>
    public static void AttachAudioListener(Transform parent)
    {
        if (audioListener is not { IsDestroyed: false } listener || parent is null) return;
        listener.Transform.SetParent(parent, false);
        listener.Transform.LocalPosition = Vector3.Zero;
        listener.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Back to the root, surviving scene changes.</summary>
    public static void ResetAudioLisenerParent()
    {
        if (audioListener is not { IsDestroyed: false } listener) return;
        // Detached first, so that the object marked to survive scene changes is a root and no
        // longer hangs under the old parent.
        listener.Transform.SetParent(null);
        listener.SceneObject.DontDestroyOnLoad();
    }

    /// <summary>
    /// Stops what is playing but keeps the players in the pool for reuse.
    /// </summary>
    public static void ReleaseSources()
    {
        for (var i = 0; i < audioSourcesPool.Count; i++)
        {
            var s = audioSourcesPool[i];
            if (s.IsPlaying) s.audioSource.Stop();
        }
    }

    /// <summary>Forgets the static state; the players and the listener are destroyed with it.</summary>
    public static void UnloadStatic()
    {
        audioClips?.shotClipHandler?.Unload();
        for (var i = 0; i < audioSourcesPool.Count; i++)
        {
            if (!audioSourcesPool[i].gameObject.IsDestroyed) audioSourcesPool[i].gameObject.Destroy();
        }
        audioSourcesPool.Clear();
        if (audioListener is { IsDestroyed: false } listener) listener.SceneObject.Destroy();
        audioListener = null;
        audioClips = null;
        save = null;
        // From here GetVolume answers 1 for every type, so volumes still to be saved must be
        // flushed before the unload.
        volumeDictionary.Clear();
        // Drops all subscribers; they have to subscribe again after a new Init.
        VolumeChanged = null;
        world = null;
        preloadedSources = 0;
        maxDistance = 30f;
        spread = 180f;
        rolloffCurve = DefaultRolloff();
        rolloff = null;
    }

    private static int preloadedSources;

    /// <summary>
    /// Makes players, over those made when the service started, for <paramref name="count"/> sounds playing at once
    /// (the level build asks for what its fights can play).
    /// </summary>
    public static void ReserveSources(int count)
    {
        if (world is null || audioClips is null) return;
        // A target for the whole pool, not an increment: with 10 preloaded, asking for 20 twice
        // leaves at least 30 players, not 50. A negative count adds nothing, and long keeps the
        // sum from overflowing.
        var total = (long)preloadedSources + Math.Max(count, 0);
        audioSourcesPool.EnsureCapacity((int)Math.Min(total, int.MaxValue));
        while (audioSourcesPool.Count < total) AddSource(world);
    }

    private static AudioSourceCase? TakeSource(AudioClip? clip)
    {
        // A null clip is only reported; a player is still looked up and returned.
        if (clip is null) Write(LogLevel.Error, "[AudioController]: Audio clip is null");
        for (var i = 0; i < audioSourcesPool.Count; i++)
        {
            var s = audioSourcesPool[i];
            if (s.gameObject.IsDestroyed) continue;
            if (!s.IsPlaying) return s;
        }
        // Before the service started (or after a missing sound set) there is nothing to play on.
        return world is null || audioClips is null ? null : AddSource(world);
    }

    private static AudioSourceCase AddSource(World w)
    {
        var s = new AudioSourceCase(w);
        var player = s.audioSource;
        player.MaxDistance = maxDistance;
        player.Spread = spread;
        player.RolloffMode = AudioRolloffMode.Custom;
        var curve = rolloffCurve;
        player.CustomRolloff = rolloff ??= curve.Evaluate;
        audioSourcesPool.Add(s);
        return s;
    }

    /// <summary>
    /// Falls from 1 at the start to 0 at the end, with flat tangents at both keys.
    /// </summary>
    private static AnimationCurve DefaultRolloff() => new(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));

    private static void Write(LogLevel level, string message)
    {
        // Falls back to the initializer's world, then to standard error, so messages still come
        // out before Init and after UnloadStatic.
        var log = world?.Log ?? Initializer.HostObject?.World.Log;
        if (log is not null) log.Write(level, message);
        else Console.Error.WriteLine(message);
    }
}
