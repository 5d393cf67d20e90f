namespace Engine.Hosting;

/// <summary>
/// The real duration of the last frames, in a ring: what a frame counter shows (frames a second and the frame
/// time, averaged over about half a second) and what a window run reports (median, 99th percentile, longest).
/// Recording allocates nothing.
/// </summary>
public sealed class FrameTimeRing(int capacity = 600)
{
    private readonly float[] seconds = new float[Math.Max(capacity, 1)];
    private float[] scratch = [];
    private int count;
    private int next;

    /// <summary>Frames recorded since the start, including those that fell out of the ring.</summary>
    public long Recorded { get; private set; }

    /// <summary>Frames held in the ring.</summary>
    public int Count => count;

    /// <summary>The longest frame recorded since the start, in seconds.</summary>
    public float LongestSeconds { get; private set; }

    public void Record(float frameSeconds)
    {
        if (!(frameSeconds >= 0f) || float.IsInfinity(frameSeconds)) return;
        seconds[next] = frameSeconds;
        next = (next + 1) % seconds.Length;
        if (count < seconds.Length) count++;
        Recorded++;
        if (frameSeconds > LongestSeconds) LongestSeconds = frameSeconds;
    }

    /// <summary>Mean duration of the newest frames that together last at least <paramref name="span"/> seconds (all held frames when fewer).</summary>
    public float RecentMeanSeconds(float span)
    {
        if (count == 0) return 0f;
        var total = 0f;
        var n = 0;
        for (var i = 1; i <= count && (total < span || n == 0); i++)
        {
            total += seconds[(next - i + seconds.Length) % seconds.Length];
            n++;
        }
        return total / n;
    }

    /// <summary>The given fraction (0.5 the median) of the frames held in the ring, in seconds.</summary>
    public float Percentile(double fraction)
    {
        if (count == 0) return 0f;
        if (scratch.Length < count) scratch = new float[seconds.Length];
        Array.Copy(seconds, scratch, count);
        Array.Sort(scratch, 0, count);
        var index = (int)Math.Clamp(Math.Ceiling(fraction * count) - 1, 0, count - 1);
        return scratch[index];
    }
}
