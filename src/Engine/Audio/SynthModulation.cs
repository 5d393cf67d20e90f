namespace Engine.Audio;

/// <summary>
/// A slow wobble: <see cref="Rate"/> times per second. For vibrato <see cref="Depth"/> is in semitones;
/// for tremolo it is the fraction of the volume taken away at the bottom of each wobble (0..1).
/// </summary>
public sealed record SynthModulation
{
    public float Rate { get; init; } = 5f;

    public float Depth { get; init; } = 0.3f;
}
