namespace Engine.Audio;

/// <summary>How a 3D sound gets quieter with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then minimum ÷ distance (held beyond the maximum distance).</summary>
    Logarithmic = 0,

    /// <summary>Full volume at the minimum distance falling straight to silence at the maximum distance.</summary>
    Linear = 1,

    /// <summary><see cref="AudioSource.CustomRolloff"/> of the distance over the maximum distance (0..1).</summary>
    Custom = 2,
}
