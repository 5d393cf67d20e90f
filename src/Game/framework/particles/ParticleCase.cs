using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// A playing effect: place it, attach it, limit its duration or hear when it has been switched off. An
/// effect counts with the effects on its child objects (a flash with its sparks), as one.
/// Once switched off the case is spent: its effect object may already be playing for someone else, so
/// further calls on the case do nothing. Only the service's own cases, never handed out, are used again.
/// </summary>
public sealed class ParticleCase
{
    private float disableTime = -1f;
    private ParticleSystem particleSystem;
    private ParticleBehaviour? specialBehavior;
    private bool resetParent;
    private Action? disabled;
    private bool isForceStopped;
    private bool isSwitchedOff;
    private Action? startDelayed;
    internal TweenCase? delayCase;

    internal ParticleCase(ParticleSystem particleSystem, ParticleBehaviour? specialBehavior, bool resetParent, bool reusable = false)
    {
        this.particleSystem = particleSystem;
        this.specialBehavior = specialBehavior;
        this.resetParent = resetParent;
        IsReusable = reusable;
    }

    /// <summary>
    /// Never handed out, so once switched off the service takes it back and plays another effect with it.
    /// </summary>
    internal bool IsReusable { get; }

    /// <summary>What starts this case once its delay has passed; made once per case, not per play.</summary>
    internal Action StartDelayedAction(Action<ParticleCase> start) => startDelayed ??= () => start(this);

    /// <summary>Game time after which the effect is stopped; -1 when no duration was set.</summary>
    public float DisableTime => disableTime;

    public ParticleSystem ParticleSystem => particleSystem;

    public ParticleBehaviour? SpecialBehavior => specialBehavior;

    /// <summary>Detach the effect from any parent when it is switched off (effects taken from a pool).</summary>
    public bool ResetParent => resetParent;

    public bool IsForceStopped => isForceStopped;

    /// <summary>Waiting for its delay to pass.</summary>
    public bool IsPending => delayCase is not null;

    /// <summary>Switched off: back in its pool, callback run.</summary>
    public bool IsSwitchedOff => isSwitchedOff;

    public ParticleCase SetPosition(Vector3 position)
    {
        if (Usable) particleSystem.Transform.Position = position;
        return this;
    }

    public ParticleCase SetScale(Vector3 scale)
    {
        if (Usable) particleSystem.Transform.LocalScale = scale;
        return this;
    }

    public ParticleCase SetScale(float scale) => SetScale(new Vector3(scale));

    public ParticleCase SetRotation(Quaternion rotation)
    {
        if (Usable) particleSystem.Transform.Rotation = rotation;
        return this;
    }

    /// <summary>Attaches the effect under <paramref name="followTarget"/> at <paramref name="localPosition"/>.</summary>
    public ParticleCase SetTarget(Transform followTarget, Vector3 localPosition)
    {
        if (!Usable || followTarget is null || followTarget.SceneObject.IsDestroyed) return this;
        var t = particleSystem.Transform;
        t.SetParent(followTarget, false);
        t.LocalPosition = localPosition;
        return this;
    }

    /// <summary>Stops the effect <paramref name="duration"/> seconds of game time from now, even when it loops.</summary>
    public ParticleCase SetDuration(float duration)
    {
        if (Usable) disableTime = particleSystem.World.Time.Time + duration;
        return this;
    }

    public ParticleCase SetOnDisabled(Action callback)
    {
        if (!isSwitchedOff) disabled = callback;
        return this;
    }

    /// <summary>Stops the effect now; it is switched off once its last particle is gone.</summary>
    public void ForceDisable(ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        if (isSwitchedOff) return;
        isForceStopped = true;
        if (!Exists) return;
        if (resetParent) particleSystem.Transform.SetParent(null);
        StopAll(particleSystem, stopBehavior);
        // A pending start will not come now; the per-frame check takes the case from here.
        ParticlesController.CancelDelay(this);
    }

    internal bool Exists => !particleSystem.IsDestroyed && !particleSystem.SceneObject.IsDestroyed;

    private bool Usable => !isSwitchedOff && Exists;

    internal bool IsAlive => Exists && particleSystem.SceneObject.ActiveInHierarchy && IsAliveWithChildren(particleSystem.Transform);

    /// <summary>The per-frame check: stop once the duration has passed.</summary>
    internal void CheckDuration(float time)
    {
        if (disableTime != -1f && time > disableTime && Exists) StopAll(particleSystem, ParticleStopBehavior.StopEmitting);
    }

    internal void Start()
    {
        if (Exists) PlayAll(particleSystem.Transform);
    }

    internal void HoldStopped()
    {
        if (Exists) StopAll(particleSystem, ParticleStopBehavior.StopEmittingAndClear);
    }

    internal void Activated() => specialBehavior?.OnParticleActivated();

    /// <summary>A spent reusable case, waiting for its first play.</summary>
    internal static ParticleCase Spent(ParticleSystem particleSystem)
    {
        var c = new ParticleCase(particleSystem, null, resetParent: true, reusable: true);
        c.isSwitchedOff = true;
        return c;
    }

    /// <summary>Makes a spent reusable case ready to play <paramref name="system"/>, as good as new.</summary>
    internal void Recycle(ParticleSystem system, ParticleBehaviour? behaviour, bool detachWhenOff)
    {
        particleSystem = system;
        specialBehavior = behaviour;
        resetParent = detachWhenOff;
        disableTime = -1f;
        disabled = null;
        isForceStopped = false;
        isSwitchedOff = false;
        delayCase = null;
    }

    /// <summary>Back to the pool: detach, stop, deactivate, tell the behaviour, run the callback.</summary>
    internal void SwitchOff()
    {
        if (isSwitchedOff) return;
        isSwitchedOff = true;
        if (Exists)
        {
            var o = particleSystem.SceneObject;
            if (resetParent && o.Parent is not null) o.Transform.SetParent(null);
            StopAll(particleSystem, ParticleStopBehavior.StopEmitting);
            o.SetActive(false);
            if (specialBehavior is { IsDestroyed: false } behaviour) behaviour.OnParticleDisabled();
        }
        var callback = disabled;
        disabled = null;
        callback?.Invoke();
    }

    internal static void StopAll(ParticleSystem root, ParticleStopBehavior behavior) => StopTree(root.Transform, behavior);

    private static void StopTree(Transform t, ParticleStopBehavior behavior)
    {
        t.SceneObject.GetComponent<ParticleSystem>()?.Stop(behavior);
        for (var i = 0; i < t.ChildCount; i++) StopTree(t.GetChild(i), behavior);
    }

    private static void PlayAll(Transform t)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        t.SceneObject.GetComponent<ParticleSystem>()?.Play();
        for (var i = 0; i < t.ChildCount; i++) PlayAll(t.GetChild(i));
    }

    private static bool IsAliveWithChildren(Transform t)
    {
        if (!t.SceneObject.ActiveInHierarchy) return false;
        var ps = t.SceneObject.GetComponent<ParticleSystem>();
        if (ps is not null && ps.IsAlive()) return true;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (IsAliveWithChildren(t.GetChild(i))) return true;
        }
        return false;
    }
}
