using Engine.Audio;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;

namespace Engine;

/// <summary>
/// One running engine: the clock, the scenes and their objects, the phases, and the platform services.
/// A test makes its own world; nothing here is static, so a cold restart or a new test starts clean.
/// <para>A frame (<see cref="Frame"/>): the clock advances; a background scene load advances; pending
/// first-frame callbacks run; the physics steps run (<see cref="IFixedUpdatable"/>, then trigger contacts);
/// the platform overlay runs posted work and, when it shows a screen, takes the frame's pointer events and
/// typing; what is left is dispatched to the UI; first-frame callbacks of components enabled meanwhile run; the
/// per-frame updates run, then routines, then the late phase; at the end, destroyed objects are removed
/// and a pending scene switch happens.</para>
/// </summary>
public sealed class World
{
    private readonly PhaseList<IUpdatable> updatables = new("update");
    private readonly PhaseList<IFixedUpdatable> fixedUpdatables = new("physics step");
    private readonly PhaseList<ILateUpdatable> lateUpdatables = new("late update");
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBuffer = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<SceneObject> destroyBuffer = new();
    private readonly List<Component> componentDestroyQueue = new();

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Log = new Log();
        Log.TimeSource = () => Time.RealtimeSinceStartup;
        Random = new RandomSource(Options.Seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Ui = new EventSystem(this);
        Input = new InputState();
        Display = new DisplayInfo(Options.ScreenWidth, Options.ScreenHeight);
        Application = new ApplicationEvents(this);
        Interop = new InteropRegistry();
        Overlay = new PlatformOverlay(this);
        DataDirectory = Options.DataDirectory ?? Storage.DataDirectory.Default();
        Prefs = new PreferenceStore(Path.Combine(DataDirectory, "prefs.json"), Log);
        Audio = new AudioSystem(this);
        Content = new Content.ContentLoader(Options.ContentDirectory ?? Engine.Content.ContentLoader.DefaultRoot(), this);
    }

    public WorldOptions Options { get; }

    public Clock Time { get; } = new();

    public Log Log { get; }

    public RandomSource Random { get; }

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public PhysicsWorld Physics { get; }

    public EventSystem Ui { get; }

    public InputState Input { get; }

    public DisplayInfo Display { get; }

    public ApplicationEvents Application { get; }

    public InteropRegistry Interop { get; }

    /// <summary>The platform's own screens, drawn above the game and first to take input.</summary>
    public PlatformOverlay Overlay { get; }

    public TemplateLibrary Templates { get; } = new();

    public string DataDirectory { get; }

    public PreferenceStore Prefs { get; }

    public Content.ContentLoader Content { get; }

    /// <summary>Cameras and lights, for the presenter and for game code that needs the main camera.</summary>
    public GraphicsState Graphics { get; } = new();

    /// <summary>Sound: the output device, the listener, the master volume and the live sources.</summary>
    public AudioSystem Audio { get; }

    /// <summary>When set, the phases, routines and trigger callbacks measure what each call allocates.</summary>
    public AllocationSources? AllocationSources { get; set; }

    /// <summary>Runs at the very end of each frame, after destruction and scene switches (the host's hook).</summary>
    public event Action? FrameEnded;

    /// <summary>Number of components visited by the per-frame phase (for diagnostics).</summary>
    public int UpdatableCount => updatables.Count;

    /// <summary>Runs one frame whose real length was <paramref name="realDelta"/> seconds.</summary>
    public void Frame(double realDelta)
    {
        Time.BeginFrame(realDelta);
        Scenes.AdvanceLoad();
        RunPendingStarts();

        var steps = Time.TakeFixedSteps();
        if (steps > 0)
        {
            Time.InFixedStep = true;
            try
            {
                for (var s = 0; s < steps; s++)
                {
                    fixedUpdatables.Run(this, static (x, _) => x.FixedUpdate());
                    Physics.Step();
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        Input.ApplyQueued();
        Overlay.Update();
        Ui.Dispatch();
        RunPendingStarts();
        updatables.Run(this, static (x, _) => x.Update());
        Routines.Tick();
        lateUpdatables.Run(this, static (x, _) => x.LateUpdate());
        Content.CompleteFinishedRequests();
        Application.DeliverQueued();

        var sources = AllocationSources;
        var start = sources?.Begin() ?? 0;
        FlushDestroyQueue();
        sources?.End("destroyed objects", start);
        Scenes.ApplyPendingAtEndOfFrame();
        Input.EndFrame();
        start = sources?.Begin() ?? 0;
        Audio.Update();
        sources?.End("sound", start);
        FrameEnded?.Invoke();
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || componentDestroyQueue.Contains(component)) return;
        componentDestroyQueue.Add(component);
    }

    internal void QueueDestroy(SceneObject o) => destroyQueue.Add(o);

    internal void FlushDestroyQueue()
    {
        while (componentDestroyQueue.Count > 0)
        {
            var c = componentDestroyQueue[^1];
            componentDestroyQueue.RemoveAt(componentDestroyQueue.Count - 1);
            c.SceneObject.DestroyComponentNow(c);
        }
        while (destroyQueue.Count > 0)
        {
            destroyBuffer.AddRange(destroyQueue);
            destroyQueue.Clear();
            for (var i = 0; i < destroyBuffer.Count; i++) destroyBuffer[i].DestroyNow();
            destroyBuffer.Clear();
        }
    }

    internal void Register(Component c)
    {
        if (c is IUpdatable u) c.UpdateSlot = updatables.Add(u, c.UpdateSlot);
        if (c is IFixedUpdatable f) c.FixedSlot = fixedUpdatables.Add(f, c.FixedSlot);
        if (c is ILateUpdatable l) c.LateSlot = lateUpdatables.Add(l, c.LateSlot);
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            pendingStarts.Add(c);
        }
        if (c is Collider collider) Physics.Add(collider);
    }

    internal void Unregister(Component c)
    {
        if (c.UpdateSlot >= 0) { updatables.Remove(c.UpdateSlot); c.UpdateSlot = -1; }
        if (c.FixedSlot >= 0) { fixedUpdatables.Remove(c.FixedSlot); c.FixedSlot = -1; }
        if (c.LateSlot >= 0) { lateUpdatables.Remove(c.LateSlot); c.LateSlot = -1; }
        if (c is Collider collider) Physics.Remove(collider);
    }

    /// <summary>Runs a callback of a component, logging instead of letting a failure escape.</summary>
    internal void Invoke(Component c, Action<Component> callback)
    {
        try { callback(c); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Whether a component may take part in a phase this frame (enabled, active, first frame done).</summary>
    internal static bool CanRun(Component c) => c.IsRunning && c.Started;

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBuffer.AddRange(pendingStarts);
            pendingStarts.Clear();
            for (var i = 0; i < startBuffer.Count; i++)
            {
                var c = startBuffer[i];
                c.PendingStart = false;
                if (c.IsDestroyed || c.Started) continue;
                if (!c.IsRunning) continue; // re-queued when it is enabled again
                c.Started = true;
                var sources = AllocationSources;
                var start = sources?.Begin() ?? 0;
                Invoke(c, static x => x.CallFirstFrame());
                sources?.End(c.GetType(), "first frame", start);
            }
            startBuffer.Clear();
        }
    }

    /// <summary>Slot-addressed list of phase receivers that tolerates changes while it is walked.</summary>
    private sealed class PhaseList<T>(string phase) where T : class
    {
        private readonly List<T?> items = new();
        private readonly List<Component?> owners = new();
        private int holes;
        private bool running;

        public int Count => items.Count - holes;

        public int Add(T item, int currentSlot)
        {
            if (currentSlot >= 0) return currentSlot;
            items.Add(item);
            owners.Add(item as Component);
            return items.Count - 1;
        }

        public void Remove(int slot)
        {
            items[slot] = null;
            owners[slot] = null;
            holes++;
        }

        public void Run(World world, Action<T, World> call)
        {
            // Holes are skipped in order, so the list is closed up only when they are many, or when fewer than 64 free
            // places are left (the holes are not what makes it grow): receivers come and go every frame, and closing up
            // walks the whole list.
            if (holes > 0 && !running && (holes * 8 > items.Count || items.Count + 64 > items.Capacity)) Compact();
            running = true;
            var count = items.Count; // receivers added during the pass join from the next one
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var item = items[i];
                    if (item is null) continue;
                    var owner = owners[i]!;
                    if (!CanRun(owner)) continue;
                    var sources = world.AllocationSources;
                    var start = sources?.Begin() ?? 0;
                    try { call(item, world); }
                    catch (Exception e) { world.Log.Exception(e); }
                    sources?.End(item.GetType(), phase, start);
                }
            }
            finally
            {
                running = false;
            }
        }

        private void Compact()
        {
            var write = 0;
            for (var read = 0; read < items.Count; read++)
            {
                var item = items[read];
                if (item is null) continue;
                var owner = owners[read]!;
                items[write] = item;
                owners[write] = owner;
                SetSlot(owner, write);
                write++;
            }
            items.RemoveRange(write, items.Count - write);
            owners.RemoveRange(write, owners.Count - write);
            holes = 0;
        }

        private static void SetSlot(Component owner, int slot)
        {
            if (typeof(T) == typeof(IUpdatable)) owner.UpdateSlot = slot;
            else if (typeof(T) == typeof(IFixedUpdatable)) owner.FixedSlot = slot;
            else owner.LateSlot = slot;
        }
    }
}
