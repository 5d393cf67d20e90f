using System.Numerics;
using Corvel;
using Engine;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Platform;
using LocalBridge;

namespace Integration.Tests.Online;

/// <summary>The in-process games share the game's process-wide services, so they never run at the same time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class InProcessGameCollection
{
    public const string NAME = "In-process game";
}

/// <summary>
/// The whole game in this process, headless, with the real bridge stand-in on a data directory and a store of
/// its own (or a shared one: two devices of one player). Frames keep pace with the wall clock while the game
/// waits on the bridge's threads, as the headless host does.
/// </summary>
internal sealed class InProcessGame : IDisposable
{
    public const double FRAME = 1.0 / 60.0;

    private readonly List<OverlayTarget> targets = new();

    public InProcessGame(string dataDirectory, string? storePath = null, string? account = "player", bool resetServices = true)
    {
        if (resetServices) GameServices.ResetProcessState();
        DataDirectory = dataDirectory;
        World = new World(new WorldOptions { DataDirectory = dataDirectory, Headless = true });
        World.Log.AddSink(Log);
        Bridge = BridgeRegistration.Register(World, storePath, account);
        Corvel.Scenes.Register(World);
        World.Scenes.LoadImmediately(0);
    }

    public World World { get; }

    public BridgeService Bridge { get; }

    public string DataDirectory { get; }

    public CapturingLogSink Log { get; } = new() { MinimumLevel = LogLevel.Warning };

    public static int Money => CurrencyController.Get(CurrencyType.Money);

    public bool AtMainMenu => World.Scenes.Active.Name == "Game" && UIController.GetPage<UIMainMenu>() is { playButton: not null } && !World.Overlay.IsVisible;

    public void Frame()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        World.Frame(FRAME);
        if (!World.Time.WaitsOnOutside && !World.Overlay.IsVisible) return;
        var left = TimeSpan.FromSeconds(FRAME) - System.Diagnostics.Stopwatch.GetElapsedTime(started);
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails with the log after <paramref name="seconds"/> of wall time.</summary>
    public void RunUntil(Func<bool> condition, string what, double seconds = 180)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"Not {what} within {seconds} s. Scene {World.Scenes.Active.Name}; errors: {string.Join(" | ", Log.Errors)}");
            Frame();
            if (!World.Time.WaitsOnOutside) Thread.Sleep(0);
        }
    }

    /// <summary>Clicks the bridge's on-screen target with that label, as a player's pointer would.</summary>
    public void ClickOverlay(Func<string, bool> label, string what)
    {
        RunUntil(() =>
        {
            World.Overlay.GetTargets(targets);
            return targets.Any(t => label(t.Label));
        }, "showing " + what);
        var at = targets.First(t => label(t.Label)).ScreenRect.Center;
        World.Input.QueuePointer(new PointerEvent(PointerPhase.Down, at));
        Frame();
        World.Input.QueuePointer(new PointerEvent(PointerPhase.Up, at));
        Frame();
    }

    public static string NewDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "corvel-inproc", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public void Dispose()
    {
        World.Application.NotifyQuitting();
        SaveController.WaitForWrites(TimeSpan.FromSeconds(60));
        Bridge.Dispose();
        GameServices.ResetProcessState();
    }
}
