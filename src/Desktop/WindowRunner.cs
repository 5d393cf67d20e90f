using Engine;
using Engine.Hosting;
using Engine.Raylib;

namespace Desktop;

/// <summary>Runs the game in a window through the presenter, with sound when the machine has a device.</summary>
internal static class WindowRunner
{
    /// <summary>
    /// Opens the window and runs the game in it. <paramref name="compose"/> (the scene list, the loading scene and its
    /// start-up modules, which need no window) runs on a worker thread while the window opens and the presenter loads
    /// its resources; the first frame waits for it, then <paramref name="composed"/> runs, on this thread.
    /// </summary>
    public static FrameStatistics Run(World world, CommandLine options, FrameTimeRing frameTimes, TextDrawFigures textFigures, Action compose, Action composed)
    {
        var stats = new FrameStatistics();
        world.FrameEnded += stats.EndFrame;
        var frames = options.ScreenshotFrames;
        var single = frames.Count == 1;
        // The loading screen lets go once, at the end of the first start-up; --count-from-game counts from there.
        var loadingFinished = false;
        var composing = Task.Run(compose);
        var joined = false;
        void Join()
        {
            if (joined) return;
            joined = true;
            composing.GetAwaiter().GetResult();
        }
        void WindowOpened()
        {
            Join();
            composed();
            stats.SteadyWhen = Composition.SteadyWhen;
            stats.Sources = world.AllocationSources;
            world.Audio.Device = new RaylibAudioDevice(world.Log);
            if (options.CountFromGame) Corvel.GameLoading.OnLoadingFinished += () => loadingFinished = true;
        }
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
            WindowOpened = WindowOpened,
        };
        try
        {
            var code = RaylibHost.Run(world, host);
            if (code != 0) throw new InvalidOperationException("The window could not be opened; try --headless.");
        }
        finally
        {
            // Without a window the game is still composed before anything else touches it (the report reads it).
            if (!joined)
            {
                try { Join(); }
                catch (Exception e) { world.Log.Exception(e); }
            }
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
