/*
 * Builds a world that tests can step by hand, with a private temporary directory for its save
 * data. The static services are reset both before the world is made and on disposal, so state does
 * not pass from one test to the next in either direction. The scene is loaded and stepped once
 * before models are registered and the save store starts, so tests begin with an active scene.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Corvel.Tests.Level;

/// <summary>A headless game scene with the save store and pool registry fresh, the level models registered and the log captured.</summary>
public sealed class LevelWorldFixture : IDisposable
{
    public LevelWorldFixture()
    {
        SaveController.ResetStatics();
        PoolManager.ResetForColdStart();
        CurrencyController.UnloadStatic();
        Corvel.Upgrades.UpgradesController.UnloadStatic();
        Directory = Path.Combine(Path.GetTempPath(), "corvel-level-" + Guid.NewGuid().ToString("N"));
        // Written in full because the Directory property of this class hides the System.IO type of
        // that name.
        System.IO.Directory.CreateDirectory(Directory);
        World = new World(new WorldOptions { DataDirectory = Directory });
        Log = new CapturingLogSink();
        World.Log.AddSink(Log);
        World.Scenes.Add(new SceneDefinition("Game", _ => { }));
        World.Scenes.LoadImmediately(0);
        World.Frame(1 / 60.0);
        LevelModels.Register(World.Templates);
        // Needs the finished world, and clears the save so that tests start from default values.
        SaveController.Init(World, 0, clearSave: true);
    }

    public string Directory { get; }

    public World World { get; }

    public CapturingLogSink Log { get; }

    public string ContentRoot => World.Content.Root;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Frame(1 / 60.0);
    }

    /// <summary>Every object of the active scene that is active in the hierarchy, children included.</summary>
    public int CountActiveObjects()
    {
        var count = 0;
        var roots = World.Scenes.Active.Roots;
        for (var i = 0; i < roots.Count; i++) count += CountActive(roots[i].Transform);
        return count;
    }

    public void Dispose()
    {
        PoolManager.ResetForColdStart();
        CurrencyController.UnloadStatic();
        Corvel.Upgrades.UpgradesController.UnloadStatic();
        SaveController.ResetStatics();
        // A file still held open must not turn a passing test into a failure, so the folder is
        // then left in the temporary directory.
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }

    private static int CountActive(Transform t)
    {
        // An inactive or destroyed object ends the walk, since nothing below it can be active in
        // the hierarchy.
        if (!t.SceneObject.ActiveInHierarchy || t.SceneObject.IsDestroyed) return 0;
        var count = 1;
        for (var i = 0; i < t.ChildCount; i++) count += CountActive(t.GetChild(i));
        return count;
    }
}
