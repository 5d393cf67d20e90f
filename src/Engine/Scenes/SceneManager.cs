namespace Engine.Scenes;

/// <summary>
/// The scene list (index 0 is the loading scene) and the single active scene. Loads replace the active
/// scene: every root object not moved to <see cref="Persistent"/> is destroyed. Switches happen at the end
/// of a frame, never in the middle of an update.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes to reach 0.9 (at the least: a scene's preparation steps take a frame each).</summary>
    public const int BackgroundLoadFrames = 3;

    /// <summary>The most a background load reports while preparation steps are left.</summary>
    public const float PreparingProgress = 0.8f;

    private readonly World world;
    private readonly List<SceneDefinition> definitions = new();
    private SceneLoadOperation? pending;
    private Scene? building;

    internal SceneManager(World world)
    {
        this.world = world;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("Untitled", -1);
    }

    public Scene Active { get; private set; }

    /// <summary>Holds the objects that survive scene changes.</summary>
    public Scene Persistent { get; }

    /// <summary>Number of loaded scenes, not counting <see cref="Persistent"/>.</summary>
    public int LoadedSceneCount => Active.BuildIndex >= 0 ? 1 : 0;

    public int SceneCountInBuild => definitions.Count;

    public IReadOnlyList<SceneDefinition> Definitions => definitions;

    public SceneLoadOperation? PendingLoad => pending;

    /// <summary>The scene an object made now belongs to: the one being built, else the active one.</summary>
    public Scene SceneForNewObjects => building ?? Active;

    public event Action<Scene>? SceneLoaded;

    public void Add(SceneDefinition definition) => definitions.Add(definition);

    public int IndexOf(string name) => definitions.FindIndex(d => d.Name == name);

    /// <summary>
    /// Starts a background load; the new scene replaces the active one when activation is allowed. A load still
    /// pending is given up (what its preparation made is destroyed).
    /// </summary>
    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= definitions.Count)
        {
            world.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the scene list.");
            return new SceneLoadOperation(buildIndex) { Progress = 1f, IsDone = true };
        }
        if (pending is not null) GiveUp(pending);
        var definition = definitions[buildIndex];
        pending = new SceneLoadOperation(buildIndex) { Scene = new Scene(definition.Name, buildIndex) };
        if (definition.Prepare is { } prepare)
        {
            try
            {
                pending.Preparation = prepare(world);
            }
            catch (Exception e)
            {
                world.Log.Exception(e);
            }
        }
        return pending;
    }

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public SceneLoadOperation Load(int buildIndex)
    {
        var op = LoadAsync(buildIndex);
        op.Progress = op.IsDone ? 1f : 0.9f;
        return op;
    }

    public SceneLoadOperation Load(string name) => Load(IndexOf(name));

    /// <summary>Builds a scene immediately (used when the host starts the first scene).</summary>
    public void LoadImmediately(int buildIndex)
    {
        var op = LoadAsync(buildIndex);
        if (!op.IsDone) Activate(op);
    }

    internal void AdvanceLoad()
    {
        var op = pending;
        if (op is null || op.Progress >= 0.9f) return;
        if (op.Preparation is not null) Prepare(op);
        var climbed = MathF.Min(0.9f, op.Progress + 0.9f / BackgroundLoadFrames);
        op.Progress = op.Preparation is null ? climbed : MathF.Min(climbed, PreparingProgress);
    }

    /// <summary>Runs one preparation step of the load, its new objects going to the scene being loaded.</summary>
    private void Prepare(SceneLoadOperation op)
    {
        building = op.Scene;
        try
        {
            PrepareStep(op);
        }
        finally
        {
            building = null;
        }
    }

    private void PrepareStep(SceneLoadOperation op)
    {
        var steps = op.Preparation!;
        var more = false;
        try
        {
            more = steps.MoveNext();
            op.PreparationSteps++;
        }
        catch (Exception e)
        {
            world.Log.Exception(e);
        }
        if (!more) EndPreparation(op);
    }

    private static void EndPreparation(SceneLoadOperation op)
    {
        var steps = op.Preparation;
        op.Preparation = null;
        steps?.Dispose();
    }

    /// <summary>A load replaced before its switch: its preparation stops and what it made goes.</summary>
    private void GiveUp(SceneLoadOperation op)
    {
        EndPreparation(op);
        if (op.Scene is not { } scene) return;
        for (var i = scene.Roots.Count - 1; i >= 0; i--) scene.Roots[i].Destroy();
    }

    internal void ApplyPendingAtEndOfFrame()
    {
        var op = pending;
        if (op is null || op.Progress < 0.9f || !op.AllowSceneActivation) return;
        Activate(op);
    }

    private void Activate(SceneLoadOperation op)
    {
        pending = null;
        var old = Active;
        // Destroy only queues, so the root list stays as it is until the flush below.
        for (var i = old.Roots.Count - 1; i >= 0; i--) old.Roots[i].Destroy();
        world.FlushDestroyQueue();

        var definition = definitions[op.BuildIndex];
        var scene = op.Scene ?? new Scene(definition.Name, op.BuildIndex);
        Active = scene;
        building = scene;
        try
        {
            // A load that switches at once (or sooner than its steps allowed) prepares now.
            while (op.Preparation is not null) PrepareStep(op);
            definition.Build(world);
        }
        catch (Exception e)
        {
            world.Log.Exception(e);
        }
        finally
        {
            building = null;
        }
        op.Progress = 1f;
        op.IsDone = true;
        try { SceneLoaded?.Invoke(scene); } catch (Exception e) { world.Log.Exception(e); }
        op.RaiseCompleted();
    }
}
