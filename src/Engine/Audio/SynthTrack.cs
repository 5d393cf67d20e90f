namespace Engine.Audio;

/// <summary>
/// One instrument of a tune: a note sequence played with a wave and an envelope per note.
/// <para><see cref="Notes"/> is a text of notes separated by spaces: a pitch and its length in beats,
/// "C4:1", "F#3:0.5", "Bb2:2"; a chord joins pitches with '+', "C4+E4+G4:2"; "R:1" (or "-:1") is a rest;
/// a note without a length lasts one beat; '|' between bars is ignored.</para>
/// </summary>
public sealed record SynthTrack
{
    public SynthWave Wave { get; init; } = SynthWave.Square;

    public float Duty { get; init; } = 0.5f;

    public float Volume { get; init; } = 1f;

    public SynthEnvelope Envelope { get; init; } = new();

    public SynthModulation? Vibrato { get; init; }

    public SynthModulation? Tremolo { get; init; }

    public float? LowPass { get; init; }

    /// <summary>Share of each note's length that sounds (1 is legato).</summary>
    public float Gate { get; init; } = 0.9f;

    /// <summary>Semitones added to every note.</summary>
    public float Transpose { get; init; }

    public string Notes { get; init; } = "";

    public int Seed { get; init; } = 1;
}
