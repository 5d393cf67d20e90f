namespace Engine.Audio;

/// <summary>
/// A short description from which the synthesiser makes a clip: layers of oscillators over
/// <see cref="Duration"/> seconds and/or note tracks at <see cref="Tempo"/>. The result is normalised so its
/// loudest sample is <see cref="Volume"/>. A <see cref="Loop"/> clip wraps note tails round to its start, so
/// it repeats without a seam.
/// </summary>
public sealed record SynthDescription
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 48000;
    public const float MaxLength = 120f;

    /// <summary>The most layers and note tracks one sound may have together.</summary>
    public const int MaxVoices = 16;

    public int SampleRate { get; init; } = 22050;

    /// <summary>Seconds, for layered sounds; note tracks set their own length (at least this).</summary>
    public float Duration { get; init; }

    /// <summary>The loudest sample after normalising, 0..1.</summary>
    public float Volume { get; init; } = 0.9f;

    public bool Loop { get; init; }

    /// <summary>Beats per minute of the tracks.</summary>
    public float Tempo { get; init; } = 120f;

    public SynthLayer[] Layers { get; init; } = [];

    public SynthTrack[] Tracks { get; init; } = [];
}
