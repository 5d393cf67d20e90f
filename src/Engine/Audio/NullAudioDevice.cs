namespace Engine.Audio;

/// <summary>
/// The device of headless runs and of machines without sound output: it keeps the state of every voice
/// (so tests can read volume, pitch and pan) and plays nothing.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    // Room for a full pool of sound players, so that no play grows the table.
    private readonly Dictionary<int, VoiceState> voices = new(256);
    private int nextVoice = 1;

    public bool IsAvailable => false;

    public int VoiceCount => voices.Count;

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = nextVoice++;
        voices[id] = new VoiceState(clip, 1f, 1f, 0f, false, false);
        return id;
    }

    public void DestroyVoice(int voice) => voices.Remove(voice);

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Volume = volume, Pitch = pitch, Pan = pan };
    }

    public void Start(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Playing = true, Loop = loop };
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Playing = false };
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && v.Playing;

    /// <summary>The last state given to a voice, or null when there is no such voice.</summary>
    public VoiceState? GetVoice(int voice) => voices.TryGetValue(voice, out var v) ? v : null;

    public void Update() { }

    public void Dispose() => voices.Clear();

    /// <summary>What the engine last told a voice.</summary>
    public readonly record struct VoiceState(AudioClip Clip, float Volume, float Pitch, float Pan, bool Playing, bool Loop);
}
