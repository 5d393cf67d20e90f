namespace Engine.Audio;

/// <summary>
/// Pitch jumps (an arpeggio): the sound moves through <see cref="Semitones"/> above its frequency, one step
/// every <see cref="StepTime"/> seconds, over and over with <see cref="Repeat"/>, else holding the last.
/// </summary>
public sealed record SynthPitchSteps
{
    public float[] Semitones { get; init; } = [0f];

    public float StepTime { get; init; } = 0.08f;

    public bool Repeat { get; init; }
}
