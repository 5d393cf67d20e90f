namespace Engine.Hosting;

/// <summary>
/// Runs a world without a window on the virtual clock, as fast as the machine allows, except while the game
/// waits on a system outside the process (<see cref="Clock.WaitsOnOutside"/>): those frames keep pace with the
/// wall clock, so an outside answer that takes a second takes a virtual second too.
/// </summary>
public static class HeadlessHost
{
    public const double FrameLength = 1.0 / 60.0;

    private static readonly TimeSpan Millisecond = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// Runs frames until <paramref name="maxFrames"/> have run (0 = no limit) or the game asks to quit.
    /// <paramref name="afterFrame"/> runs after each frame with its number (from 1); answering true stops the run.
    /// Each frame is measured into <paramref name="statistics"/> (a new one when null), which is returned.
    /// </summary>
    public static FrameStatistics Run(World world, long maxFrames, Func<long, bool>? afterFrame = null, FrameStatistics? statistics = null)
    {
        var stats = statistics ?? new FrameStatistics();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var frame = TimeSpan.FromSeconds(FrameLength);
        while (maxFrames <= 0 || stats.FramesRun < maxFrames)
        {
            var frameStart = wall.Elapsed;
            stats.BeginFrame();
            world.Frame(FrameLength);
            stats.EndFrame();
            // A millisecond at a time, so a frame stops keeping pace as soon as the wait is over or an answer is in.
            var left = frame - (wall.Elapsed - frameStart);
            while (left > TimeSpan.Zero && world.Time.WaitsOnOutside && world.Time.OutsideAnswerWaiting?.Invoke() != true)
            {
                Thread.Sleep(left < Millisecond ? left : Millisecond);
                left = frame - (wall.Elapsed - frameStart);
            }
            if (afterFrame?.Invoke(stats.FramesRun) == true) break;
            if (world.Application.QuitRequested) break;
        }
        world.Application.NotifyQuitting();
        return stats;
    }
}
