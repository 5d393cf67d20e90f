namespace Corvel;

/// <summary>Two floats, a range from the first to the second.</summary>
public struct FloatRange
{
    public float firstValue;
    public float secondValue;

    public FloatRange(float firstValue, float secondValue)
    {
        this.firstValue = firstValue;
        this.secondValue = secondValue;
    }

    /// <summary>The value a fraction <paramref name="t"/> of the way from the first to the second (unclamped).</summary>
    public readonly float Lerp(float t) => firstValue + (secondValue - firstValue) * t;
}
