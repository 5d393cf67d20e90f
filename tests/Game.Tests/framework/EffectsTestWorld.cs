using Corvel;
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Game.Tests.Framework;

/// <summary>
/// A headless world with the services the effect services stand on: a scene, the tween service and the
/// save store on a temporary data directory. Frames are 1/60 s. Every static service is reset on dispose.
/// </summary>
internal sealed class EffectsTestWorld : IDisposable
{
    public const double FRAME = 1.0 / 60.0;

    public EffectsTestWorld(string? dataDirectory = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "effects-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        World = new World(new WorldOptions { DataDirectory = DataDirectory });
        World.Log.AddSink(Log);
        World.Scenes.Add(new SceneDefinition("Game", _ => { }));
        World.Scenes.LoadImmediately(0);
        var host = new SceneObject(World, "Tween");
        host.AddComponent<Tween>().Init(300, 30, 0, false);
        Ease.Init(null, World.Log);
        SaveController.Init(World, 0);
    }

    public string DataDirectory { get; }

    public World World { get; }

    public CapturingLogSink Log { get; } = new();

    public float Time => World.Time.Time;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Frame(FRAME);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it never did within the limit.</summary>
    public bool FramesUntil(Func<bool> condition, int limit = 600)
    {
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return true;
            World.Frame(FRAME);
        }
        return condition();
    }

    public void Dispose() => Dispose(deleteData: true);

    /// <summary>Resets the statics; keeps the data directory when a later world is to read it.</summary>
    public void Dispose(bool deleteData)
    {
        GameServices.ResetProcessState();
        if (!deleteData) return;
        try { Directory.Delete(DataDirectory, true); }
        catch (IOException) { }
    }
}
