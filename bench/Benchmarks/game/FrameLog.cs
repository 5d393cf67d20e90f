/*
 * Measures benchmark frames in two records fed by the same Begin and End pair: wall-clock ticks
 * summed here, and a FrameStatistics that supplies the percentiles, maximum and allocation
 * figures. BeginStretch and EndStretch may bracket a group of frames, turning it into one mean of
 * wall time and, where the clock allows, one of processor time. Without them Print still gives the
 * overall line. The processor clock belongs to the calling thread, so a stretch must open and
 * close on the thread that runs its frames.
 */
using System.Runtime.InteropServices;
using Engine.Hosting;

namespace Benchmarks.Game;

/// <summary>Times every frame a benchmark runs, one by one, and prints the median and the 99th percentile at the end.</summary>
internal sealed class FrameLog
{
    private readonly FrameStatistics stats = new() { SteadyWhen = static () => true };

    private readonly List<double> stretchMeans = new();
    private readonly List<double> stretchCpuMeans = new();
    /// <summary>
    /// Negative means no usable start reading: no stretch is open, or the thread clock is
    /// unavailable. EndStretch then records no processor mean.
    /// </summary>
    private double stretchCpuStart = -1;
    private long started;
    private long totalTicks;
    private long stretchTicks;
    private int stretchFrames;

    public void Begin()
    {
        stats.BeginFrame();
        // Read last here and first in End, so the statistics' own bookkeeping stays out of the
        // summed ticks.
        started = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    public void End()
    {
        var ticks = System.Diagnostics.Stopwatch.GetTimestamp() - started;
        totalTicks += ticks;
        stretchTicks += ticks;
        stretchFrames++;
        stats.EndFrame();
    }

    /// <summary>Opens a stretch of frames (a benchmark iteration).</summary>
    public void BeginStretch() => stretchCpuStart = ThreadCpuMilliseconds();

    /// <summary>
    /// Closes a stretch of frames: the quietest stretch's mean is printed too, and the frame thread's processor time
    /// per frame (which a busy machine does not stretch as it does the wall clock).
    /// </summary>
    public void EndStretch()
    {
        // An empty stretch would divide by zero below; the next BeginStretch overwrites the start
        // reading left behind.
        if (stretchFrames == 0) return;
        // Ticks become milliseconds per frame: 2,000,000,000 ticks at a frequency of 1,000,000,000
        // over 1,000 frames give 2.0.
        stretchMeans.Add(stretchTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / stretchFrames);
        var cpu = ThreadCpuMilliseconds();
        if (cpu >= 0 && stretchCpuStart >= 0) stretchCpuMeans.Add((cpu - stretchCpuStart) / stretchFrames);
        stretchCpuStart = -1;
        stretchTicks = 0;
        stretchFrames = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    private static double ThreadCpuMilliseconds()
    {
        // The platform test comes first, so libc is never called outside Linux; callers take -1 as
        // "no reading".
        if (!OperatingSystem.IsLinux() || ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) != 0) return -1;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private string Quietest()
    {
        // A single stretch is no choice of quietest, so this part needs at least two.
        var text = stretchMeans.Count < 2 ? ""
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $", the quietest of {stretchMeans.Count} stretches {stretchMeans.Min() * 1000:0.0} µs a frame");
        if (stretchCpuMeans.Count == 0) return text;
        // Sorted so that index 0 is the least and the middle index the median; with four stretches
        // that is index 2, the upper of the two middle values.
        var cpu = stretchCpuMeans.Order().ToArray();
        return text + string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $", thread processor time {cpu.Average() * 1000:0.0} µs a frame (median stretch {cpu[cpu.Length / 2] * 1000:0.0}, least {cpu[0] * 1000:0.0})");
    }

    public void Print(string scene)
    {
        // Also keeps the mean below from dividing by zero when no frame was logged.
        if (stats.SteadyFrames == 0) return;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"// frame logic, {scene}: {stats.SteadyFrames} frames, mean {totalTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / stats.SteadyFrames:0.000} ms, median {stats.SteadyPercentileMicroseconds(0.5) / 1000:0.000} ms, "
            + $"p99 {stats.SteadyPercentileMicroseconds(0.99) / 1000:0.000} ms, max {stats.SteadyMaxMicroseconds / 1000:0.000} ms, "
            + $"{stats.SteadyMeanAllocatedPerFrame:0.0} B allocated per frame{Quietest()}"));
    }
}
