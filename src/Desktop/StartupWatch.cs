using System.Diagnostics;
using Engine;

namespace Desktop;

/// <summary>
/// Watches the start of a run: when the loading screen reported loading finished (in seconds since the process
/// started), how long the first frame took from the moment the watch was made (just before the game is composed:
/// it holds opening the window), and the longest frame after it until loading finished, from the end of one frame to
/// the end of the next.
/// </summary>
internal sealed class StartupWatch
{
    private readonly World world;
    private long lastFrameEnd;
    private bool firstFrameSeen;

    public StartupWatch(World world)
    {
        this.world = world;
        lastFrameEnd = Stopwatch.GetTimestamp();
        world.FrameEnded += OnFrameEnded;
    }

    /// <summary>Starts listening for the end of loading (once the game is composed, whose start resets the loading screen's events).</summary>
    public void ListenForLoading() => Corvel.GameLoading.OnLoadingFinished += OnLoadingFinished;

    /// <summary>Seconds from the start of the process to the moment loading finished; 0 before it.</summary>
    public double LoadingDoneSeconds { get; private set; }

    public double FirstFrameMilliseconds { get; private set; }

    public double LongestLoadingFrameMilliseconds { get; private set; }

    private void OnFrameEnded()
    {
        var now = Stopwatch.GetTimestamp();
        var frame = Stopwatch.GetElapsedTime(lastFrameEnd, now).TotalMilliseconds;
        lastFrameEnd = now;
        if (!firstFrameSeen)
        {
            firstFrameSeen = true;
            FirstFrameMilliseconds = frame;
            return;
        }
        LongestLoadingFrameMilliseconds = Math.Max(LongestLoadingFrameMilliseconds, frame);
    }

    private void OnLoadingFinished()
    {
        using var process = Process.GetCurrentProcess();
        LoadingDoneSeconds = (DateTime.Now - process.StartTime).TotalSeconds;
        world.FrameEnded -= OnFrameEnded;
        Corvel.GameLoading.OnLoadingFinished -= OnLoadingFinished;
    }
}
