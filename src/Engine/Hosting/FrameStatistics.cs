namespace Engine.Hosting;

/// <summary>Managed bytes allocated by the main thread in each of the last frames, in a ring.</summary>
public sealed class FrameStatistics(int window = 300)
{
    private readonly long[] allocations = new long[window];
    private int count;
    private int next;
    private long lastAllocated = GC.GetAllocatedBytesForCurrentThread();

    public long FramesRun { get; private set; }

    public int Window => allocations.Length;

    /// <summary>Call once after each frame, on the thread that runs the frames.</summary>
    public void EndFrame()
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        allocations[next] = now - lastAllocated;
        lastAllocated = now;
        next = (next + 1) % allocations.Length;
        if (count < allocations.Length) count++;
        FramesRun++;
    }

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
