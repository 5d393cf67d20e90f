using Corvel;
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Game.Tests.Framework.Tweens;

/// <summary>The tween service and the easing set are process-wide, so their tests never run in parallel.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class TweenCollection
{
    public const string NAME = "Tween service";
}

/// <summary>A headless world with a live tween service on a host object; frames of a fixed length.</summary>
internal sealed class TweenTestWorld : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tween-tests-" + Guid.NewGuid().ToString("N"));

    public TweenTestWorld(int frameCount = 300, int physicsStepCount = 30, int lateFrameCount = 0)
    {
        World = new World(new WorldOptions { DataDirectory = dataDirectory });
        World.Log.AddSink(Log);
        World.Scenes.Add(new SceneDefinition("Game", _ => { }));
        World.Scenes.LoadImmediately(0);
        Host = new SceneObject(World, "Tween").AddComponent<Tween>();
        Host.Init(frameCount, physicsStepCount, lateFrameCount, false);
        Ease.Init(null, World.Log);
    }

    public World World { get; }

    public Tween Host { get; }

    public CapturingLogSink Log { get; } = new();

    public TweensHolder Holder(UpdateMethod method) => Host.Holders[(int)method];

    /// <summary>Runs frames of <paramref name="delta"/> seconds (0.1 s is one frame of the clock's maximum).</summary>
    public void Frames(int count, double delta = 0.1)
    {
        for (var i = 0; i < count; i++) World.Frame(delta);
    }

    public SceneObject NewObject(string name = "Target") => new(World, name);

    public void Dispose()
    {
        Tween.UnloadStatic();
        Tween.instance = null;
        Ease.Init(null);
        try { Directory.Delete(dataDirectory, true); }
        catch (IOException) { }
    }
}
