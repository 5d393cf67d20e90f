namespace Engine.Audio;

/// <summary>The oscillator shapes of the synthesiser.</summary>
public enum SynthWave
{
    Sine = 0,
    Square = 1,
    Saw = 2,
    Triangle = 3,

    /// <summary>Seeded noise: a new value every sample, or held at <see cref="SynthLayer.Frequency"/> steps per second when that is above 0.</summary>
    Noise = 4,
}
