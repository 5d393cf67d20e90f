using System.Diagnostics;
using Engine.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// Managed bytes allocated by the main thread in each of the last frames, in a ring; and, for the frames the host
/// marks as steady (see <see cref="SteadyWhen"/>), the time of one frame's logic and what it allocated. Call
/// <see cref="BeginFrame"/> right before and <see cref="EndFrame"/> right after each frame, on the thread that runs
/// them. Recording allocates nothing.
/// </summary>
public sealed class FrameStatistics(int window = 300)
{
    /// <summary>Width of one bucket of the frame-time histogram.</summary>
    public const double BucketMicroseconds = 0.5;

    /// <summary>Frame times up to this many microseconds are binned; longer ones land in the last bucket.</summary>
    public const double HistogramMicroseconds = 50_000;

    private static readonly double TicksToMicroseconds = 1_000_000.0 / Stopwatch.Frequency;

    private readonly long[] allocations = new long[window];
    // 400 KB, so made only for statistics that are told which frames are steady (or given one).
    private int[]? histogram;
    private int count;
    private int next;
    private long lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    private long frameStartTicks;
    private long frameStartAllocated;
    private bool frameBegun;
    private long lastAllThreads = -1;

    public long FramesRun { get; private set; }

    public int Window => allocations.Length;

    /// <summary>Asked after each frame: does that frame count as steady play? Null counts none.</summary>
    public Func<bool>? SteadyWhen
    {
        get => steadyWhen;
        set
        {
            steadyWhen = value;
            if (value is not null) histogram ??= NewHistogram();
        }
    }

    private Func<bool>? steadyWhen;

    /// <summary>When set, told after each frame whether it was steady, so it keeps only the steady frames' sources.</summary>
    public AllocationSources? Sources { get; set; }

    /// <summary>Frames that counted as steady.</summary>
    public long SteadyFrames { get; private set; }

    /// <summary>Managed bytes allocated over all steady frames, from the start of each frame to its end.</summary>
    public long SteadyAllocatedBytes { get; private set; }

    /// <summary>
    /// With <see cref="Sources"/> set: the managed bytes every thread allocated from the end of the frame before each
    /// steady frame to the end of that frame.
    /// </summary>
    public long SteadyAllThreadsBytes { get; private set; }

    /// <summary>The most one steady frame allocated.</summary>
    public long SteadyMaxAllocatedBytes { get; private set; }

    /// <summary>Steady frames that allocated anything at all.</summary>
    public long SteadyAllocatingFrames { get; private set; }

    /// <summary>The longest steady frame, in microseconds.</summary>
    public double SteadyMaxMicroseconds { get; private set; }

    public double SteadyMeanAllocatedPerFrame => SteadyFrames == 0 ? 0 : (double)SteadyAllocatedBytes / SteadyFrames;

    /// <summary>Call right before a frame runs.</summary>
    public void BeginFrame()
    {
        frameBegun = true;
        frameStartAllocated = GC.GetAllocatedBytesForCurrentThread();
        frameStartTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Call once after each frame, on the thread that runs the frames.</summary>
    public void EndFrame()
    {
        var endTicks = Stopwatch.GetTimestamp();
        var now = GC.GetAllocatedBytesForCurrentThread();
        var steady = frameBegun && SteadyWhen?.Invoke() == true;
        if (steady) RecordSteady((endTicks - frameStartTicks) * TicksToMicroseconds, now - frameStartAllocated);
        Sources?.EndFrame(steady, now - frameStartAllocated);
        if (Sources is not null)
        {
            // Every thread's bytes since the frame before (the save writer and the bridge work between frames).
            var all = GC.GetTotalAllocatedBytes(precise: true);
            if (steady && lastAllThreads >= 0) SteadyAllThreadsBytes += all - lastAllThreads;
            lastAllThreads = all;
        }
        frameBegun = false;
        allocations[next] = now - lastAllocated;
        lastAllocated = now;
        next = (next + 1) % allocations.Length;
        if (count < allocations.Length) count++;
        FramesRun++;
    }

    /// <summary>Adds one steady frame that took <paramref name="microseconds"/> and allocated <paramref name="bytes"/>.</summary>
    public void RecordSteady(double microseconds, long bytes)
    {
        histogram ??= NewHistogram();
        var bucket = (int)Math.Min(histogram.Length - 1, Math.Max(0, microseconds / BucketMicroseconds));
        histogram[bucket]++;
        SteadyFrames++;
        SteadyAllocatedBytes += bytes;
        if (bytes > 0) SteadyAllocatingFrames++;
        SteadyMaxAllocatedBytes = Math.Max(SteadyMaxAllocatedBytes, bytes);
        SteadyMaxMicroseconds = Math.Max(SteadyMaxMicroseconds, microseconds);
    }

    /// <summary>
    /// The frame time (microseconds) that <paramref name="fraction"/> of the steady frames stay within, e.g. 0.5 for the
    /// median, 0.99 for the 99th percentile; the middle of its histogram bucket. 0 without steady frames.
    /// </summary>
    public double SteadyPercentileMicroseconds(double fraction)
    {
        if (SteadyFrames == 0 || histogram is null) return 0;
        var rank = (long)Math.Ceiling(Math.Clamp(fraction, 0, 1) * SteadyFrames);
        if (rank < 1) rank = 1;
        long seen = 0;
        for (var i = 0; i < histogram.Length; i++)
        {
            seen += histogram[i];
            if (seen < rank) continue;
            // The last bucket holds every frame past the histogram; the longest of them stands for it.
            return i == histogram.Length - 1 ? SteadyMaxMicroseconds : Math.Min((i + 0.5) * BucketMicroseconds, SteadyMaxMicroseconds);
        }
        return SteadyMaxMicroseconds;
    }

    private static int[] NewHistogram() => new int[(int)(HistogramMicroseconds / BucketMicroseconds) + 1];

    /// <summary>Mean bytes allocated per frame over the window.</summary>
    public double MeanAllocatedPerFrame
    {
        get
        {
            if (count == 0) return 0;
            long sum = 0;
            for (var i = 0; i < count; i++) sum += allocations[i];
            return (double)sum / count;
        }
    }

    public long MaxAllocatedPerFrame
    {
        get
        {
            long max = 0;
            for (var i = 0; i < count; i++) max = Math.Max(max, allocations[i]);
            return max;
        }
    }

    public long TotalAllocatedInWindow
    {
        get
        {
            long sum = 0;
            for (var i = 0; i < count; i++) sum += allocations[i];
            return sum;
        }
    }

    public int SampledFrames => count;
}
