namespace Engine.Audio;

/// <summary>
/// Attack, decay, sustain and release of a sound in seconds (sustain is a level 0..1). The sound rises
/// from silence over the attack, falls to the sustain level over the decay, holds, and falls back to
/// silence over the release, which ends with the sound.
/// </summary>
public sealed record SynthEnvelope
{
    public float Attack { get; init; } = 0.005f;

    public float Decay { get; init; } = 0.05f;

    public float Sustain { get; init; } = 0.7f;

    public float Release { get; init; } = 0.05f;
}
