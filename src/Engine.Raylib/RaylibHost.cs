using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Runs a world in a raylib window. Each frame, strictly in this order: the window's input goes into the
/// world (keys, pointers, gamepad, focus), the caller's <see cref="HostOptions.BeforeFrame"/> runs, the
/// world runs one frame with the real frame time, then everything is drawn: the scene from the active
/// camera, particles, the UI; then a requested screenshot is written. Closing the window (or
/// <see cref="HostOptions.ShouldQuit"/>, a quit asked by the game, or the frame limit) raises the quitting
/// notification and returns 0; a window that cannot be opened returns 1.
/// </summary>
public static class RaylibHost
{
    private const float MaxFrameTime = 0.1f;
    private const int DefaultFrameRate = 60;
    private const int WarmUpFrame = 2;

    private static readonly Action<World, Camera3D> DrawParticles = ParticleRenderer.Draw;

    public static int Run(World world, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OpenWindow(options))
        {
            world.Log.Error("The window could not be opened (OpenGL 3.3 is needed).");
            return 1;
        }
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        if (options.StartFullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();

        var input = new RaylibInput();
        var scene = new SceneRenderer();
        var ui = new UiRenderer(options.FontPath, options.TextFigures);
        var shots = new ScreenshotSchedule(options);
        var frameTimes = options.FrameTimes ?? new FrameTimeRing();
        var counter = new FrameCounter(frameTimes) { Visible = options.ShowFrameCounter };
        var appliedFrameRate = 0;
        var focused = true;
        var minimised = false;
        var frame = 0;
        // The frames of the screenshots, the per-frame hook and the frame limit, counted once the origin is reached.
        var counted = 0;
        try
        {
            options.WindowOpened?.Invoke();
            // The font's atlas is built beside the window's opening (and the caller's work above); it is taken up here,
            // before the first frame, which otherwise waits for it while it draws the loading screen.
            ui.Font.DrawsOutlines();
            while (!Raylib_cs.Raylib.WindowShouldClose())
            {
                if (options.ShouldQuit?.Invoke() == true || world.Application.QuitRequested) break;
                frame++;
                if (counted > 0 || options.CountFramesFrom?.Invoke() != false) counted++;

                var fps = world.Display.TargetFrameRate > 0 ? world.Display.TargetFrameRate : DefaultFrameRate;
                if (fps != appliedFrameRate)
                {
                    Raylib_cs.Raylib.SetTargetFPS(fps);
                    appliedFrameRate = fps;
                }

                if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
                if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F3)) counter.Visible = !counter.Visible;
                UpdateDisplay(world);
                input.Read(world.Input);

                var nowFocused = Raylib_cs.Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    world.Application.NotifyFocus(focused);
                }
                var nowMinimised = Raylib_cs.Raylib.IsWindowMinimized();
                if (nowMinimised != minimised)
                {
                    minimised = nowMinimised;
                    world.Application.NotifyPause(minimised);
                }

                if (counted > 0) options.BeforeFrame?.Invoke(counted);

                var realDelta = frame == 1 ? 1f / fps : Raylib_cs.Raylib.GetFrameTime();
                if (frame > 1) frameTimes.Record(realDelta);
                var delta = options.FixedFrameTime ?? realDelta;
                options.Statistics?.BeginFrame();
                world.Frame(Math.Clamp(delta, 0f, MaxFrameTime));

                Draw(world, scene, ui, frame);
                counter.Draw(ui.Font, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), Raylib_cs.Raylib.GetTime());
                if (counted > 0) shots.AfterDraw(world, counted);
                Raylib_cs.Raylib.EndDrawing();

                if (options.MaxFrames > 0 && counted >= options.MaxFrames) break;
            }
            world.Application.NotifyQuitting();
        }
        finally
        {
            ui.Dispose();
            scene.Dispose();
            Raylib_cs.Raylib.CloseWindow();
        }
        return 0;
    }

    private static bool OpenWindow(HostOptions options)
    {
        // On a scaled display the framebuffer has the display's real pixels; the UI keeps its logical layout.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        if (options.Msaa)
        {
            Raylib_cs.Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (Raylib_cs.Raylib.IsWindowReady()) return true;
        }
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        return Raylib_cs.Raylib.IsWindowReady();
    }

    private static void UpdateDisplay(World world)
    {
        var display = world.Display;
        display.Width = Raylib_cs.Raylib.GetScreenWidth();
        display.Height = Raylib_cs.Raylib.GetScreenHeight();
        var rate = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
        display.RefreshNumerator = rate > 0 ? (uint)rate : 0u;
        display.RefreshDenominator = 1;
    }

    private static void Draw(World world, SceneRenderer scene, UiRenderer ui, int frame)
    {
        Raylib_cs.Raylib.BeginDrawing();
        var camera = world.Graphics.ActiveCamera;
        Raylib_cs.Raylib.ClearBackground(camera is null ? RlColor.Black : ToRaylib(camera.BackgroundColor));
        if (camera is not null)
        {
            scene.Draw(world, camera, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight(), DrawParticles);
        }
        else
        {
            WarmUp(frame);
        }
        ui.Draw(world);
    }

    /// <summary>
    /// While no camera draws (the loading screen covers the window), a frame after the first draws every sprite once,
    /// under the screen, so that the first frame of the game's pages does not run their drawing code for the first time.
    /// </summary>
    private static void WarmUp(int frame)
    {
        if (frame == WarmUpFrame) SpriteLibrary.WarmUp(new Raylib_cs.Rectangle(0f, 0f, 8f, 8f));
    }

    internal static RlColor ToRaylib(Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
