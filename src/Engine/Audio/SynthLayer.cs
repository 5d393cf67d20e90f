namespace Engine.Audio;

/// <summary>One oscillator of a sound: a wave at a frequency (that may glide), shaped by an envelope.</summary>
public sealed record SynthLayer
{
    public SynthWave Wave { get; init; } = SynthWave.Sine;

    /// <summary>Start frequency in Hz.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>End frequency in Hz; none holds <see cref="Frequency"/>.</summary>
    public float? FrequencyEnd { get; init; }

    public SynthSweep Sweep { get; init; } = SynthSweep.Exponential;

    /// <summary>Square waves: the share of each cycle spent high (0.5 is a plain square).</summary>
    public float Duty { get; init; } = 0.5f;

    public float Volume { get; init; } = 1f;

    /// <summary>Seconds into the sound at which this layer begins.</summary>
    public float Start { get; init; }

    /// <summary>Seconds the layer lasts; none lasts to the end of the sound.</summary>
    public float? Duration { get; init; }

    public SynthEnvelope Envelope { get; init; } = new();

    public SynthModulation? Vibrato { get; init; }

    public SynthModulation? Tremolo { get; init; }

    /// <summary>Cut-off of a gentle low-pass filter in Hz; none leaves the wave bright.</summary>
    public float? LowPass { get; init; }

    /// <summary>Cut-off at the end of the layer (the filter glides to it); none holds <see cref="LowPass"/>.</summary>
    public float? LowPassEnd { get; init; }

    public SynthPitchSteps? PitchSteps { get; init; }

    /// <summary>Seed of the noise; layers with equal seeds make equal noise.</summary>
    public int Seed { get; init; } = 1;
}
