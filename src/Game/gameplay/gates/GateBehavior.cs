using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// A gate across the road. The first character through it applies its effect to the squad once; bullets make
/// it bounce (and numerical gates may change their value). Side-by-side gates form a group in which only the
/// first one touched takes effect.
/// </summary>
public abstract class GateBehavior : OppositeMover, ILevelInitable, IClearable, IPickableGameplayElement, ITargetable, ITriggerReceiver, IUpdatable
{
    public const string PARTICLE_HIT_NAME = "Gate Hit";
    private static readonly int PARTICLE_HIT_HASH = SaveNameHash.Hash(PARTICLE_HIT_NAME);
    public const string BOUNCE_EASING = "Reversable Bounce";
    public const string VANISH_EASING = "BackInMiddle";
    public const float BOUNCE_SCALE = 1.1f;
    public const float BOUNCE_DURATION = 0.15f;
    public const float VANISH_DURATION = PickUpFinish.VANISH_DURATION;

    public Collider? gateCollider;
    public ParticleSystem? gatePickUpParticle;
    public Transform? gateVisuals;
    public Transform? bouncableVisuals;

    // The bounce runs here rather than as a tween case: bullets hit gates all the time and a hit must not allocate.
    private float bounceTime = -1f;
    private IEasingFunction? bounceEasing;
    private PickUpFinish? finish;

    public GateLevelData? Data { get; private set; }

    public bool IsInited { get; private set; }

    public bool CanBePickedUp { get; set; }

    public float PosZ => Data?.position.Z ?? Transform.Position.Z;

    public event Action<IPickableGameplayElement>? OnPickedUp;

    /// <summary>Whether the squad could still take this gate now: live, touchable and on the road.</summary>
    public bool IsOpen => IsInited && CanBePickedUp && SceneObject.ActiveInHierarchy;

    public virtual void Init(AbstractLevelData data)
    {
        if (data is not GateLevelData gate)
        {
            World.Log.Error("You are trying to init GateBehavior with the wrong data!");
            return;
        }
        Data = gate;
        Transform.Position = gate.position;
        if (gateVisuals is not null) gateVisuals.LocalScale = Vector3.One;
        if (bouncableVisuals is not null) bouncableVisuals.LocalScale = Vector3.One;
        if (gateCollider is not null) gateCollider.Enabled = true;
        RegisterMovement();
        IsInited = true;
        CanBePickedUp = true;
        Finish.Prepare(gateVisuals);
    }

    private PickUpFinish Finish => finish ??= new PickUpFinish(Clear);

    /// <summary>An unstarted case that shrinks <paramref name="visuals"/> away (or just waits, without them), then runs <paramref name="vanished"/>.</summary>
    internal static TweenCase NewVanishCase(Transform? visuals, Action vanished)
    {
        var made = visuals is not null
            ? new TweenCaseScale(visuals, Vector3.Zero).SetCustomEasing(Ease.GetCustomEasingFunction(VANISH_EASING))
            : new TweenCaseDefault();
        return made.OnComplete(vanished);
    }

    public virtual void GetHit(float damage, Vector3 hitPoint, float gunModifier)
    {
        GameplayCues.PlayParticle(PARTICLE_HIT_NAME, PARTICLE_HIT_HASH, hitPoint);
        GameplayCues.PlaySound(GameplayCues.SOUND_OBJECT_HIT);
        if (bouncableVisuals is null || IsBouncing) return;
        bounceEasing ??= Ease.GetCustomEasingFunction(BOUNCE_EASING);
        bounceTime = 0f;
    }

    public bool IsBouncing => bounceTime >= 0f;

    public void Update()
    {
        if (bounceTime < 0f) return;
        bounceTime += World.Time.DeltaTime;
        var visuals = bouncableVisuals;
        if (visuals is null || visuals.SceneObject.IsDestroyed)
        {
            bounceTime = -1f;
            return;
        }
        var p = bounceTime / BOUNCE_DURATION;
        if (p >= 1f)
        {
            bounceTime = -1f;
            visuals.LocalScale = Vector3.One;
            return;
        }
        var scale = 1f + (BOUNCE_SCALE - 1f) * (bounceEasing?.Interpolate(p) ?? 0f);
        visuals.LocalScale = new Vector3(scale);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!CanBePickedUp || !IsInited) return;
        var character = other.SceneObject.GetComponentInParent<CharacterBehavior>();
        if (character is null) return;
        TryPickUp(character.Player ?? PlayerBehavior.Instance);
    }

    /// <summary>
    /// Takes the gate for <paramref name="squad"/> (applying nothing when there is none) if it can still be taken,
    /// then tells its group; false when it was spent already.
    /// </summary>
    public bool TryPickUp(PlayerBehavior? squad = null)
    {
        if (!CanBePickedUp || !IsInited) return false;
        // Spent at once, so that a second character touching it in the same step finds nothing to take.
        CanBePickedUp = false;
        if (squad is not null) Apply(squad);
        else if (gateCollider is not null) gateCollider.Enabled = false;
        OnPickedUp?.Invoke(this);
        return true;
    }

    public void OnTriggerExit(Collider other) { }

    public virtual void Apply(PlayerBehavior squad)
    {
        if (gatePickUpParticle is null)
        {
            Clear();
            return;
        }
        PlayParticle();
        Finish.Vanish(gateVisuals);
        if (gateCollider is not null) gateCollider.Enabled = false;
    }

    /// <summary>Plays the pick-up effect; the gate clears when it has finished (if it has not already).</summary>
    public virtual void PlayParticle()
    {
        if (gatePickUpParticle is not null) Finish.PlayParticle(gatePickUpParticle);
    }

    public virtual void Clear()
    {
        if (!IsInited) return;
        IsInited = false;
        CanBePickedUp = false;
        // A vanish still running would otherwise clear this object again after the pool has handed it out anew.
        finish?.Stop();
        bounceTime = -1f;
        if (!SceneObject.IsDestroyed)
        {
            if (gatePickUpParticle is not null && !gatePickUpParticle.IsDestroyed)
            {
                gatePickUpParticle.Stop(ParticleStopBehavior.StopEmittingAndClear);
            }
            SceneObject.SetActive(false);
            if (gateCollider is not null) gateCollider.Enabled = true;
            if (gateVisuals is not null) gateVisuals.LocalScale = Vector3.One;
            if (bouncableVisuals is not null) bouncableVisuals.LocalScale = Vector3.One;
        }
        RemoveMover();
    }
}
