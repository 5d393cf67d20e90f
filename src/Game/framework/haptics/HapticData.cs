namespace Corvel;

/// <summary>A pulse: seconds and an intensity from 0 to 1.</summary>
public readonly record struct HapticData(float Duration, float Intensity)
{
    public const float DEFAULT_DURATION = 0.05f;

    public HapticData(float intensity) : this(DEFAULT_DURATION, intensity)
    {
    }
}
