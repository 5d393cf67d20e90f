using Engine;

namespace Corvel;

/// <summary>
/// The tween service's host component: three schedulers (per frame, per physics step, late in the frame)
/// and the routine runner of the framework. Lives on the start-up object, which survives scene changes.
/// </summary>
public sealed class Tween : Component, IUpdatable, IFixedUpdatable, ILateUpdatable
{
    public const int TWEEN_UPDATE = 0;
    public const int TWEEN_FIXED_UPDATE = 1;
    public const int TWEEN_LATE_UPDATE = 2;

    public static Tween? instance;

    private static TweenCaseCollection? activeTweenCaseCollection;
    private static bool isActiveTweenCaseCollectionEnabled;

    private TweensHolder[] tweens = [];
    private bool systemLogs;

    /// <summary>The three schedulers, index = update method.</summary>
    public IReadOnlyList<TweensHolder> Holders => tweens;

    internal static TweenCaseCollection? ActiveCollection => isActiveTweenCaseCollectionEnabled ? activeTweenCaseCollection : null;

    /// <summary>Makes this component the service and creates the schedulers with the given capacities.</summary>
    public void Init(int tweensUpdateCount, int tweensFixedUpdateCount, int tweensLateUpdateCount, bool systemLogs)
    {
        instance?.ClearHolders();
        instance = this;
        this.systemLogs = systemLogs;
        SceneObject.DontDestroyOnLoad();
        var log = World.Log;
        tweens =
        [
            new TweensHolder(UpdateMethod.Update, tweensUpdateCount, World.Time, log),
            new TweensHolder(UpdateMethod.FixedUpdate, tweensFixedUpdateCount, World.Time, log),
            new TweensHolder(UpdateMethod.LateUpdate, tweensLateUpdateCount, World.Time, log),
        ];
        activeTweenCaseCollection = null;
        isActiveTweenCaseCollectionEnabled = false;
        if (systemLogs) log.Info($"[Tween]: Initialised with {tweensUpdateCount} frame, {tweensFixedUpdateCount} physics-step and {tweensLateUpdateCount} late tweens.");
    }

    void IUpdatable.Update()
    {
        if (tweens.Length > TWEEN_UPDATE) tweens[TWEEN_UPDATE].Update(World.Time.DeltaTime, World.Time.UnscaledDeltaTime);
    }

    // During a physics step the clock's deltas are the step's length.
    void IFixedUpdatable.FixedUpdate()
    {
        if (tweens.Length > TWEEN_FIXED_UPDATE) tweens[TWEEN_FIXED_UPDATE].Update(World.Time.DeltaTime, World.Time.UnscaledDeltaTime);
    }

    void ILateUpdatable.LateUpdate()
    {
        if (tweens.Length > TWEEN_LATE_UPDATE) tweens[TWEEN_LATE_UPDATE].Update(World.Time.DeltaTime, World.Time.UnscaledDeltaTime);
    }

    protected override void OnDestroyed()
    {
        if (instance != this) return;
        ClearHolders();
        instance = null;
        activeTweenCaseCollection = null;
        isActiveTweenCaseCollectionEnabled = false;
    }

    /// <summary>Registers a case on the scheduler of its update method (called by <see cref="TweenCase.StartTween"/>).</summary>
    public static void AddTween(TweenCase tween) => HolderOf(tween)?.AddTween(tween);

    /// <summary>Queues a case for removal after the current pass of its scheduler.</summary>
    public static void MarkForKilling(TweenCase tween) => HolderOf(tween)?.MarkForKilling(tween);

    public static void Pause(UpdateMethod updateMethod) => Holder(updateMethod)?.Pause();

    public static void PauseAll()
    {
        for (var i = 0; i < 3; i++) Holder((UpdateMethod)i)?.Pause();
    }

    public static void Resume(UpdateMethod updateMethod) => Holder(updateMethod)?.Resume();

    public static void ResumeAll()
    {
        for (var i = 0; i < 3; i++) Holder((UpdateMethod)i)?.Resume();
    }

    /// <summary>Kills every registered case of one scheduler.</summary>
    public static void Remove(UpdateMethod updateMethod) => Holder(updateMethod)?.Kill();

    public static void RemoveAll()
    {
        for (var i = 0; i < 3; i++) Holder((UpdateMethod)i)?.Kill();
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds; at once (and no case) when the delay is not positive.</summary>
    public static TweenCase? DelayedCall(float delay, Action callback, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        if (delay <= 0f)
        {
            callback();
            return null;
        }
        return new TweenCaseDefault()
            .SetDuration(delay)
            .SetUnscaledMode(unscaledTime)
            .SetUpdateMethod(updateMethod)
            .OnComplete(callback)
            .StartTween();
    }

    public static TweenCase DoFloat(float startValue, float resultValue, float time, Action<float> callback, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        new TweenCaseFloat(startValue, resultValue, callback)
            .SetDelay(delay)
            .SetDuration(time)
            .SetUnscaledMode(unscaledTime)
            .SetUpdateMethod(updateMethod)
            .StartTween();

    public static TweenCase DoColor(Color startValue, Color resultValue, float time, Action<Color> callback, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        new TweenCaseColor(startValue, resultValue, callback)
            .SetDuration(time)
            .SetUnscaledMode(unscaledTime)
            .SetUpdateMethod(updateMethod)
            .StartTween();

    /// <summary>Calls <paramref name="callback"/> with the case on every pass until the callback completes the case.</summary>
    public static TweenCase DoWaitForCondition(Action<TweenCase> callback, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        new TweenCaseCondition(callback)
            .SetDuration(float.MaxValue)
            .SetUnscaledMode(unscaledTime)
            .SetUpdateMethod(updateMethod)
            .StartTween();

    /// <summary>Runs <paramref name="callback"/> on pass number <paramref name="framesOffset"/> + 1 after registration.</summary>
    public static TweenCase NextFrame(Action callback, int framesOffset = 0, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        new TweenCaseNextFrame(framesOffset + 1)
            .SetDuration(float.MaxValue)
            .SetUnscaledMode(unscaledTime)
            .SetUpdateMethod(updateMethod)
            .OnComplete(callback)
            .StartTween();

    /// <summary>Runs a routine on the service's object; it resumes once per frame and survives scene changes.</summary>
    public static Routine? InvokeCoroutine(IEnumerator<object?> routine)
    {
        var host = instance;
        if (host is null || host.IsDestroyed) return null;
        return host.StartRoutine(routine);
    }

    public static void StopCustomCoroutine(Routine? routine) => routine?.Stop();

    /// <summary>Opens a collection: every case started until <see cref="EndTweenCaseCollection"/> joins it.</summary>
    public static TweenCaseCollection BeginTweenCaseCollection()
    {
        activeTweenCaseCollection = new TweenCaseCollection();
        isActiveTweenCaseCollectionEnabled = true;
        return activeTweenCaseCollection;
    }

    public static void EndTweenCaseCollection()
    {
        activeTweenCaseCollection = null;
        isActiveTweenCaseCollectionEnabled = false;
    }

    /// <summary>Empties all schedulers; their cases stop without completion.</summary>
    public static void UnloadStatic()
    {
        instance?.ClearHolders();
        activeTweenCaseCollection = null;
        isActiveTweenCaseCollectionEnabled = false;
    }

    /// <summary>Destroys the service's object.</summary>
    public static void DestroyObject()
    {
        var host = instance;
        if (host is null) return;
        if (host.systemLogs) host.World.Log.Info("[Tween]: The tween object was destroyed.");
        host.SceneObject.Destroy();
    }

    private void ClearHolders()
    {
        for (var i = 0; i < tweens.Length; i++) tweens[i].Clear();
    }

    private static TweensHolder? Holder(UpdateMethod method)
    {
        var host = instance;
        if (host is null) return null;
        var index = (int)method;
        return (uint)index < (uint)host.tweens.Length ? host.tweens[index] : null;
    }

    private static TweensHolder? HolderOf(TweenCase tween) => Holder(tween.UpdateMethod);
}
