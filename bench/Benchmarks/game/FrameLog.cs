/*
 * Wraps each frame in a Begin and End pair, which must alternate in that order because the start
 * time is a single field. FrameStatistics supplies the percentiles, maximum and allocation
 * figures, while the mean comes from ticks summed here.
 */
using Engine.Hosting;

namespace Benchmarks.Game;

/// <summary>Times every frame a benchmark runs, one by one, and prints the median and the 99th percentile at the end.</summary>
internal sealed class FrameLog
{
    private readonly FrameStatistics stats = new() { SteadyWhen = static () => true };

    private long started;
    private long totalTicks;

    public void Begin()
    {
        stats.BeginFrame();
        // Taken after BeginFrame, and read in End before EndFrame, so the bookkeeping stays out of
        // the mean.
        started = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    public void End()
    {
        totalTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        stats.EndFrame();
    }

    public void Print(string scene)
    {
        // Without a recorded frame the mean would divide by zero.
        if (stats.SteadyFrames == 0) return;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"// frame logic, {scene}: {stats.SteadyFrames} frames, mean {totalTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / stats.SteadyFrames:0.000} ms, median {stats.SteadyPercentileMicroseconds(0.5) / 1000:0.000} ms, "
            + $"p99 {stats.SteadyPercentileMicroseconds(0.99) / 1000:0.000} ms, max {stats.SteadyMaxMicroseconds / 1000:0.000} ms, "
            + $"{stats.SteadyMeanAllocatedPerFrame:0.0} B allocated per frame"));
    }
}
