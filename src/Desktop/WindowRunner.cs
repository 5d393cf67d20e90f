using Engine;
using Engine.Hosting;
using Engine.Raylib;

namespace Desktop;

/// <summary>Runs the game in a window through the presenter, with sound when the machine has a device.</summary>
internal static class WindowRunner
{
    public static FrameStatistics Run(World world, CommandLine options, FrameTimeRing frameTimes)
    {
        var stats = new FrameStatistics { SteadyWhen = Composition.SteadyWhen, Sources = world.AllocationSources };
        world.FrameEnded += stats.EndFrame;
        world.Audio.Device = new RaylibAudioDevice(world.Log);
        var frames = options.ScreenshotFrames;
        var single = frames.Count == 1;
        var host = new HostOptions
        {
            ScreenshotFile = options.Screenshot,
            ScreenshotFrame = single ? frames[0] : 0,
            ScreenshotFrames = single ? [] : frames,
            MaxFrames = options.Frames > int.MaxValue ? int.MaxValue : (int)options.Frames,
            StartFullscreen = options.Fullscreen,
            ShowFrameCounter = options.ShowFps,
            FrameTimes = frameTimes,
            Statistics = stats,
            ShouldQuit = () => Composition.RunFinished,
            FixedFrameTime = options.FixedStep ? (float)HeadlessHost.FrameLength : null,
        };
        try
        {
            var code = RaylibHost.Run(world, host);
            if (code != 0) throw new InvalidOperationException("The window could not be opened; try --headless.");
        }
        finally
        {
            world.Audio.Shutdown();
        }
        return stats;
    }
}
