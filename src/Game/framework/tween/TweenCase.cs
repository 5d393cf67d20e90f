using Engine;

namespace Corvel;

/// <summary>
/// A running animation, delayed call or per-pass callback, owned by the scheduler of its update method
/// while registered. Concrete cases bind it to a target. Callers keep their reference only to kill,
/// complete or query it, and treat it as finished once <see cref="IsActive"/> is false. A case played
/// often (a hit flash, a bounce) can be kept and played again with <see cref="Restart"/>.
/// </summary>
public abstract class TweenCase
{
    /// <summary>A callback run once progress reaches <see cref="T"/>.</summary>
    public readonly record struct CallbackData(float T, Action Callback);

    /// <summary>Progress this close to 1 counts as complete.</summary>
    public const float COMPLETION_TOLERANCE = 1e-5f;

    public int ActiveID = -1;
    public bool IsActive;

    protected float currentDelay;
    protected float delay;
    protected float state;
    protected int updateMethodIndex;
    protected float duration;
    protected bool isPaused;
    protected bool isUnscaled;
    protected bool isCompleted;
    protected bool isKilling;
    protected IEasingFunction easeFunction;
    protected Action? tweenCompleted;
    protected SceneObject? parentObject;
    protected List<CallbackData>? callbackData;

    // Every time callback given, so that a restart runs them again.
    private List<CallbackData>? timeCallbacks;

    protected TweenCase()
    {
        easeFunction = Ease.GetFunction(Ease.Type.Linear);
    }

    public float State => state;

    public float Delay => delay;

    public float CurrentDelay => currentDelay;

    public float Duration => duration;

    public bool IsPaused => isPaused;

    public bool IsUnscaled => isUnscaled;

    public bool IsCompleted => isCompleted;

    public bool IsKilling => isKilling;

    public SceneObject? ParentObject => parentObject;

    public UpdateMethod UpdateMethod => (UpdateMethod)updateMethodIndex;

    /// <summary>Registers the case on the scheduler of its update method.</summary>
    public virtual TweenCase StartTween()
    {
        Tween.AddTween(this);
        return this;
    }

    /// <summary>Applies the eased value of the current progress to the target.</summary>
    public abstract void Invoke(float deltaTime);

    /// <summary>Applies the final value.</summary>
    public abstract void DefaultComplete();

    /// <summary>Whether the target still exists; a case that fails is killed without completion.</summary>
    public abstract bool Validate();

    public TweenCase SetEasing(Ease.Type ease)
    {
        easeFunction = Ease.GetFunction(ease);
        return this;
    }

    public TweenCase SetCustomEasing(IEasingFunction function)
    {
        easeFunction = function;
        return this;
    }

    public TweenCase SetCurveEasing(AnimationCurve curve)
    {
        easeFunction = AnimationCurveEasingFunction.For(curve);
        return this;
    }

    public TweenCase SetDelay(float delay)
    {
        this.delay = delay;
        currentDelay = 0f;
        return this;
    }

    public TweenCase SetDuration(float duration)
    {
        this.duration = duration;
        return this;
    }

    public TweenCase SetUnscaledMode(bool unscaled)
    {
        isUnscaled = unscaled;
        return this;
    }

    public TweenCase SetUpdateMethod(UpdateMethod updateMethod)
    {
        updateMethodIndex = (int)updateMethod;
        return this;
    }

    public TweenCase OnComplete(Action callback)
    {
        tweenCompleted += callback;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once progress reaches <paramref name="t"/>, before completion.</summary>
    public TweenCase OnTimeReached(float t, Action callback)
    {
        var entry = new CallbackData(t, callback);
        (callbackData ??= new List<CallbackData>()).Add(entry);
        (timeCallbacks ??= new List<CallbackData>()).Add(entry);
        return this;
    }

    /// <summary>
    /// Plays a finished case (completed or killed, and off its scheduler) again from the beginning, with the
    /// same target, settings and callbacks, instead of making a new one; a target's start value is read anew.
    /// None while the case is still registered: running, or finished in the pass now under way.
    /// </summary>
    public TweenCase? Restart()
    {
        if (ActiveID >= 0) return null;
        state = 0f;
        currentDelay = 0f;
        isPaused = false;
        isCompleted = false;
        isKilling = false;
        if (timeCallbacks is not null)
        {
            callbackData!.Clear();
            callbackData.AddRange(timeCallbacks);
        }
        OnRestart();
        return StartTween();
    }

    /// <summary>Resets the progress a concrete case keeps of its own, before a restart.</summary>
    protected virtual void OnRestart() { }

    public TweenCase Pause()
    {
        isPaused = true;
        return this;
    }

    public TweenCase Resume()
    {
        isPaused = false;
        return this;
    }

    /// <summary>Jumps to the end; the final value and the completion callbacks follow on the next pass.</summary>
    public TweenCase Complete()
    {
        isPaused = false;
        state = 1f;
        isCompleted = true;
        return this;
    }

    /// <summary>Stops the case where it is; it is removed after the current pass and never completes.</summary>
    public TweenCase Kill()
    {
        if (!isKilling)
        {
            IsActive = false;
            Tween.MarkForKilling(this);
            isKilling = true;
        }
        return this;
    }

    public TweenCase Reset()
    {
        state = 0f;
        return this;
    }

    public float Interpolate(float p) => easeFunction.Interpolate(p);

    /// <summary>Advances progress by <paramref name="deltaTime"/> and runs the time callbacks it reaches.</summary>
    public void UpdateState(float deltaTime)
    {
        // A zero-length case completes on its first pass (dt / 0 would be NaN when dt is 0 too).
        var step = duration > 0f ? deltaTime / duration : 1f;
        state += step < 1f ? step : 1f;
        // Progress sums single-precision steps: 3 × (0.1 / 0.3) lands an ulp short of 1, which would add a frame.
        if (state >= 1f - COMPLETION_TOLERANCE)
        {
            isCompleted = true;
            return;
        }
        if (callbackData is null) return;
        for (var i = 0; i < callbackData.Count; i++)
        {
            var entry = callbackData[i];
            if (entry.T > state) continue;
            callbackData.RemoveAt(i--);
            entry.Callback();
        }
    }

    /// <summary>Runs the completion callbacks (after <see cref="DefaultComplete"/>).</summary>
    internal void InvokeCompleteEvent() => tweenCompleted?.Invoke();

    internal void SetKilling()
    {
        IsActive = false;
        isKilling = true;
    }

    internal void AddDelay(float deltaTime) => currentDelay += deltaTime;

    internal void SetPaused(bool paused) => isPaused = paused;

    internal void ResetRegistration()
    {
        ActiveID = -1;
        IsActive = false;
    }

    internal int UpdateMethodIndex => updateMethodIndex;
}
