using Brisko.NorvikSdk;
using Corvel;
using Corvel.Upgrades;
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Game.Tests.Startup;

/// <summary>
/// The game scene booted headless on a temporary data directory, with the services the start-up would have
/// made (save store, tween service with the authored easings, wallet) and the log captured.
/// </summary>
internal sealed class GameSceneFixture : IDisposable
{
    public const double FRAME = 1.0 / 60.0;

    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "corvel-game-" + Guid.NewGuid().ToString("N"));

    public GameSceneFixture(Action<World>? beforeScene = null, Action<World>? sceneBuilder = null, string? contentDirectory = null)
    {
        ResetStatics();
        Directory.CreateDirectory(dataDirectory);
        World = new World(new WorldOptions { DataDirectory = dataDirectory, ContentDirectory = contentDirectory });
        World.Log.AddSink(Log);
        StartServices(World);
        beforeScene?.Invoke(World);
        World.Scenes.Add(new SceneDefinition("Game", sceneBuilder ?? GameScene.Build));
        World.Scenes.LoadImmediately(0);
    }

    public World World { get; }

    public CapturingLogSink Log { get; } = new();

    public string DataDirectory => dataDirectory;

    public static void StartServices(World world)
    {
        SaveController.Init(world, 0f);
        var host = new SceneObject(world, "Services");
        host.DontDestroyOnLoad();
        var tween = host.AddComponent<Tween>();
        tween.Init(300, 30, 0, false);
        var easings = CustomEasingFunction.LoadAll(world.Content.LoadText("tween/CustomEasings.json") ?? "[]", world.Log, "tween/CustomEasings.json");
        Ease.Init(new List<CustomEasingFunction?>(easings), world.Log);
        LevelModels.EnsureRegistered(world.Templates);
        var report = new ContentReport();
        var currencies = ProgressionContent.LoadCurrencies(world.Content.Root, world.Templates, report);
        report.LogTo(world.Log);
        if (currencies is not null) CurrencyController.Init(currencies, world);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Frame(FRAME);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Frame(FRAME);
        }
        return condition();
    }

    public IReadOnlyList<string> Errors() => Log.Errors;

    /// <summary>
    /// The game scene with a level started through the main menu's play button, two frames in; with
    /// <paramref name="clearPickables"/> the level's gates and boosters are taken off the road first.
    /// </summary>
    public static GameSceneFixture StartedLevel(bool clearPickables = false)
    {
        var game = new GameSceneFixture();
        game.Frames(3);
        UIController.GetPage<UIMainMenu>()!.playButton!.Click();
        Xunit.Assert.True(GameController.IsGameplayActive);
        if (clearPickables) ClearPickables();
        game.Frames(2);
        return game;
    }

    /// <summary>Takes the level's gates and boosters off the road (they are targets and pick-ups), for tests that need an empty road.</summary>
    public static void ClearPickables()
    {
        var spawner = LevelController.LevelSpawner;
        if (spawner is null) return;
        for (var i = 0; i < spawner.Gates.Count; i++) spawner.Gates[i].Clear();
        for (var i = 0; i < spawner.Boosters.Count; i++) spawner.Boosters[i].Clear();
    }

    public static void ResetStatics() => GameServices.ResetProcessState();

    public void Dispose()
    {
        SaveController.WaitForWrites(TimeSpan.FromSeconds(60));
        ResetStatics();
        try { Directory.Delete(dataDirectory, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
