namespace Engine.Hosting;

/// <summary>Runs a world without a window on the virtual clock, as fast as the machine allows.</summary>
public static class HeadlessHost
{
    public const double FrameLength = 1.0 / 60.0;

    /// <summary>
    /// Runs frames until <paramref name="maxFrames"/> have run (0 = no limit) or the game asks to quit.
    /// <paramref name="afterFrame"/> runs after each frame with its number (from 1); answering true stops the run.
    /// Each frame is measured into <paramref name="statistics"/> (a new one when null), which is returned.
    /// </summary>
    public static FrameStatistics Run(World world, long maxFrames, Func<long, bool>? afterFrame = null, FrameStatistics? statistics = null)
    {
        var stats = statistics ?? new FrameStatistics();
        while (maxFrames <= 0 || stats.FramesRun < maxFrames)
        {
            stats.BeginFrame();
            world.Frame(FrameLength);
            stats.EndFrame();
            if (afterFrame?.Invoke(stats.FramesRun) == true) break;
            if (world.Application.QuitRequested) break;
        }
        world.Application.NotifyQuitting();
        return stats;
    }
}
