namespace Engine;

/// <summary>
/// Base of everything attached to a <see cref="SceneObject"/>.
/// <para>Life cycle, in order:</para>
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, when the component is added to an object that is active in the
/// hierarchy, or else when that object first becomes active. Runs inside the call that caused it.</item>
/// <item><see cref="OnEnabled"/>: each time the component becomes enabled while its object is active in
/// the hierarchy (right after <see cref="OnCreated"/> the first time). Runs inside the call.</item>
/// <item><see cref="OnFirstFrame"/>: once, before the first per-frame update, at the start of the next
/// frame phase after the first enabling (never inside the call that enabled it).</item>
/// <item>Phases, visited only for components that implement them and only while enabled and active:
/// <see cref="IFixedUpdatable"/> (each physics step, 0.02 s of scaled time), trigger callbacks
/// (<see cref="Physics.ITriggerReceiver"/>), <see cref="IUpdatable"/> (each frame), routines, then
/// <see cref="ILateUpdatable"/>.</item>
/// <item><see cref="OnDisabled"/>: when the component or its object stops being active; inside the call.</item>
/// <item><see cref="OnDestroyed"/>: at the end of the frame in which the component or its object was
/// destroyed, after <see cref="OnDisabled"/>.</item>
/// </list>
/// <para>Adding, removing, enabling or destroying components while the engine walks its lists is safe: a
/// component registered during a pass joins from the next pass; one removed during a pass is skipped.</para>
/// <para>Routines started with <see cref="StartRoutine"/> stop when the object becomes inactive or is destroyed.</para>
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal bool Created;
    internal bool Started;
    internal bool PendingStart;
    internal bool IsRunning;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsRunning;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject.RefreshComponent(this);
        }
    }

    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallFirstFrame() => OnFirstFrame();
    internal void CallDisabled() => OnDisabled();
    internal void CallDestroyed() => OnDestroyed();

    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnFirstFrame() { }

    protected virtual void OnDisabled() { }

    protected virtual void OnDestroyed() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public Routine StartRoutine(IEnumerator<object?> routine) => World.Routines.Start(this, routine);

    /// <summary>Starts <paramref name="routine"/>, reusing <paramref name="previous"/> when it has stopped and the runner let go of it (see <see cref="RoutineRunner.Restart"/>).</summary>
    public Routine RestartRoutine(Routine? previous, IEnumerator<object?> routine) => World.Routines.Restart(this, previous, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);
}
