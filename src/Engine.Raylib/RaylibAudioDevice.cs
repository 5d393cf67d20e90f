using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Plays the engine's voices through raylib's mixer. Each clip becomes one raylib sound (made from a wave
/// filled with the clip's samples, owned here and unloaded on <see cref="Dispose"/>); each voice is an
/// alias of it, so one clip can sound many times at once. Looping voices are streamed from the clip's reader,
/// so a music loop repeats without a gap; a streamed clip gets its sound only if it is ever played once through. Without an output device (no sound card) every call is a no-op and the game runs
/// silent, which is logged once.
/// Install with <c>world.Audio.Device = new RaylibAudioDevice(world.Log);</c>; the audio system disposes
/// it when it is replaced or shut down (<c>world.Audio.Shutdown()</c>).
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const string UnavailableMessage = "Audio device unavailable; the game runs silent.";

    /// <summary>Frames per stream buffer (two are queued).</summary>
    private const int StreamFrames = 4096;

    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> streaming = new();
    private readonly float[] streamBuffer = new float[StreamFrames];
    private readonly bool ownsDevice;
    private int nextVoice = 1;
    private bool disposed;

    public RaylibAudioDevice(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            AudioLibraryQuiet.InitAudioDevice();
            ownsDevice = true;
        }
        IsAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!IsAvailable) log.Warning(UnavailableMessage);
    }

    public bool IsAvailable { get; }

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAvailable || disposed || clip.SampleCount == 0) return 0;
        var v = new Voice { Clip = clip, Volume = 1f, Pitch = 1f };
        // A streamed clip (music) is played as a loop; its whole samples are made only for a one-shot play.
        if (!clip.IsStreamed && !TryLoadAlias(v)) return 0;
        var id = nextVoice++;
        voices[id] = v;
        return id;
    }

    public void DestroyVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (v.HasAlias)
        {
            Raylib_cs.Raylib.StopSound(v.Alias);
            Raylib_cs.Raylib.UnloadSoundAlias(v.Alias);
        }
        if (v.HasStream)
        {
            Raylib_cs.Raylib.StopAudioStream(v.Stream);
            Raylib_cs.Raylib.UnloadAudioStream(v.Stream);
            streaming.Remove(voice);
        }
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        v.Pitch = Math.Clamp(pitch, 0.05f, 3f); // raylib's resampler cannot play at 0
        v.Pan = ToRaylibPan(pan);
        Apply(v);
    }

    public void Start(int voice, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        StopVoice(voice, v);
        v.Loop = loop;
        if (loop)
        {
            if (!v.HasStream)
            {
                Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
                v.Stream = Raylib_cs.Raylib.LoadAudioStream((uint)v.Clip.SampleRate, 32, 1);
                v.HasStream = Raylib_cs.Raylib.IsAudioStreamValid(v.Stream);
                if (!v.HasStream) return;
            }
            v.Reader = v.Clip.OpenReader();
            Feed(v);
            Feed(v);
            Apply(v);
            Raylib_cs.Raylib.PlayAudioStream(v.Stream);
            if (!streaming.Contains(voice)) streaming.Add(voice);
        }
        else
        {
            if (!v.HasAlias && !TryLoadAlias(v)) return;
            Apply(v);
            Raylib_cs.Raylib.PlaySound(v.Alias);
        }
        v.Playing = true;
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) StopVoice(voice, v);
    }

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.Playing) return false;
        return v.Loop ? Raylib_cs.Raylib.IsAudioStreamPlaying(v.Stream) : v.HasAlias && Raylib_cs.Raylib.IsSoundPlaying(v.Alias);
    }

    public void Update()
    {
        for (var i = 0; i < streaming.Count; i++)
        {
            if (!voices.TryGetValue(streaming[i], out var v) || !v.HasStream) continue;
            // Each call refills at most the buffers already played; two per frame is plenty at 60 frames a second.
            for (var k = 0; k < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(v.Stream); k++) Feed(v);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var id in voices.Keys.ToArray()) DestroyVoice(id);
        foreach (var sound in sounds.Values) Raylib_cs.Raylib.UnloadSound(sound);
        sounds.Clear();
        if (ownsDevice && Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.CloseAudioDevice();
    }

    /// <summary>raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).</summary>
    private static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    private static Sound LoadSound(AudioClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            // The sound copies the samples into its own buffer; the wave only lends them.
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            return Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
    }

    private void Apply(Voice v)
    {
        if (v.Loop && v.HasStream)
        {
            Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
            Raylib_cs.Raylib.SetAudioStreamPitch(v.Stream, v.Pitch);
            Raylib_cs.Raylib.SetAudioStreamPan(v.Stream, v.Pan);
        }
        else if (v.HasAlias)
        {
            Raylib_cs.Raylib.SetSoundVolume(v.Alias, v.Volume);
            Raylib_cs.Raylib.SetSoundPitch(v.Alias, v.Pitch);
            Raylib_cs.Raylib.SetSoundPan(v.Alias, v.Pan);
        }
    }

    private void StopVoice(int id, Voice v)
    {
        if (v.HasStream) Raylib_cs.Raylib.StopAudioStream(v.Stream);
        if (v.HasAlias) Raylib_cs.Raylib.StopSound(v.Alias);
        v.Playing = false;
        streaming.Remove(id);
    }

    /// <summary>Makes the voice's alias of its clip's sound, loading the sound the first time; false when it cannot be made.</summary>
    private bool TryLoadAlias(Voice v)
    {
        if (!sounds.TryGetValue(v.Clip, out var sound))
        {
            sound = LoadSound(v.Clip);
            if (!Raylib_cs.Raylib.IsSoundValid(sound)) return false;
            sounds[v.Clip] = sound;
        }
        v.Alias = Raylib_cs.Raylib.LoadSoundAlias(sound);
        v.HasAlias = true;
        return true;
    }

    /// <summary>Queues the next buffer of a looping voice, wrapping round the clip's end.</summary>
    private void Feed(Voice v)
    {
        v.Reader!.Read(streamBuffer);
        fixed (float* data = streamBuffer) Raylib_cs.Raylib.UpdateAudioStream(v.Stream, data, StreamFrames);
    }

    private sealed class Voice
    {
        public required AudioClip Clip;
        public Sound Alias;
        public bool HasAlias;
        public AudioStream Stream;
        public bool HasStream;
        public bool Loop;
        public bool Playing;
        public AudioClipReader? Reader;
        public float Volume;
        public float Pitch;
        public float Pan = 0.5f;
    }
}
