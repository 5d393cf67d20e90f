namespace Engine.Rendering;

/// <summary>
/// A curve over normalised time [0, 1] through keys, eased between neighbouring keys (flat at each key).
/// Curves are immutable and may be shared.
/// </summary>
public sealed class MotionCurve
{
    private readonly float[] times;
    private readonly float[] values;

    /// <summary>Keys as (time, value) pairs; times are clamped to [0, 1] and sorted.</summary>
    public MotionCurve(params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) keys = [(0f, 0f), (1f, 0f)];
        var sorted = new (float Time, float Value)[keys.Length];
        for (var i = 0; i < keys.Length; i++) sorted[i] = (Mathf.Clamp01(keys[i].Time), keys[i].Value);
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        times = new float[sorted.Length];
        values = new float[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].Time;
            values[i] = sorted[i].Value;
        }
    }

    /// <summary>Straight out fast and back: 0, up to 1 at 20 %, back to 0 (a recoil).</summary>
    public static MotionCurve Kick { get; } = new((0f, 0f), (0.2f, 1f), (1f, 0f));

    /// <summary>Up and back down evenly: 0, 1 at half time, 0 (a nod, a hop).</summary>
    public static MotionCurve Bell { get; } = new((0f, 0f), (0.5f, 1f), (1f, 0f));

    /// <summary>From 0 to 1 and stays (a fall, a lid that opens), with a small bounce at the end.</summary>
    public static MotionCurve Settle { get; } = new((0f, 0f), (0.7f, 1.06f), (0.85f, 0.97f), (1f, 1f));

    /// <summary>From 0 to 1 in a straight line.</summary>
    public static MotionCurve Linear { get; } = new((0f, 0f), (1f, 1f));

    public float Evaluate(float t)
    {
        if (t <= times[0]) return values[0];
        var last = times.Length - 1;
        if (t >= times[last]) return values[last];
        var i = 1;
        while (times[i] < t) i++;
        var span = times[i] - times[i - 1];
        var u = span <= 0f ? 1f : (t - times[i - 1]) / span;
        u = u * u * (3f - 2f * u);
        return values[i - 1] + (values[i] - values[i - 1]) * u;
    }
}
