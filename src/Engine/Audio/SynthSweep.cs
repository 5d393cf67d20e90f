namespace Engine.Audio;

/// <summary>How a frequency travels from its start to its end value.</summary>
public enum SynthSweep
{
    /// <summary>Equal musical steps per second (what the ear hears as a steady glide).</summary>
    Exponential = 0,

    Linear = 1,
}
