using Engine;
using Engine.Hosting;
using Engine.Raylib;

namespace Desktop;

/// <summary>Runs the game in a window through the presenter, with sound when the machine has a device.</summary>
internal static class WindowRunner
{
    public static FrameStatistics Run(World world, CommandLine options, FrameTimeRing frameTimes, TextDrawFigures textFigures)
    {
        var stats = new FrameStatistics { SteadyWhen = Composition.SteadyWhen, Sources = world.AllocationSources };
        world.FrameEnded += stats.EndFrame;
        world.Audio.Device = new RaylibAudioDevice(world.Log);
        var frames = options.ScreenshotFrames;
        var single = frames.Count == 1;
        // The loading screen lets go once, at the end of the first start-up; --count-from-game counts from there.
        var loadingFinished = false;
        if (options.CountFromGame) Corvel.GameLoading.OnLoadingFinished += () => loadingFinished = true;
        var host = new HostOptions
        {
            ScreenshotFile = options.Screenshot,
            ScreenshotFrame = single ? frames[0] : 0,
            ScreenshotFrames = single ? [] : frames,
            MaxFrames = options.Frames > int.MaxValue ? int.MaxValue : (int)options.Frames,
            StartFullscreen = options.Fullscreen,
            ShowFrameCounter = options.ShowFps,
            FrameTimes = frameTimes,
            TextFigures = textFigures,
            Statistics = stats,
            ShouldQuit = () => Composition.RunFinished,
            FixedFrameTime = options.FixedStep ? (float)HeadlessHost.FrameLength : null,
            CountFramesFrom = options.CountFromGame ? () => loadingFinished : null,
            BeforeFrame = options.Clicks.Count == 0 ? null : frame => InjectClicks(world, options.Clicks, frame),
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

    /// <summary>Presses the mouse for the clicks that start this frame and releases those that started the frame before.</summary>
    private static void InjectClicks(World world, IReadOnlyList<(int Frame, float X, float Y)> clicks, int frame)
    {
        for (var i = 0; i < clicks.Count; i++)
        {
            var (at, x, y) = clicks[i];
            var position = new System.Numerics.Vector2(x, y);
            if (at == frame) world.Input.AddPointer(new Engine.Input.PointerEvent(Engine.Input.PointerPhase.Down, position, 0));
            else if (at + 1 == frame) world.Input.AddPointer(new Engine.Input.PointerEvent(Engine.Input.PointerPhase.Up, position, 0));
        }
    }
}
