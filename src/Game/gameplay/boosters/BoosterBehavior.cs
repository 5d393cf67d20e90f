using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// A pick-up on the road, applied to the squad once when a character runs into it. One that stands on an
/// obstacle cannot be touched until the obstacle breaks; then it either becomes touchable or flies to the front
/// character on its own and applies itself.
/// </summary>
public abstract class BoosterBehavior : OppositeMover, ILevelInitable, IClearable, IPickableGameplayElement, ITriggerReceiver
{
    public const float FLIGHT_SPEED = 20f;
    public const float VANISH_DURATION = PickUpFinish.VANISH_DURATION;

    public Collider? boosterCollider;
    public bool applyOnObstacleDestroyed;
    public ParticleSystem? pickUpParticle;
    public Transform? visuals;

    protected ObstacleBehavior? linkedObstacle;

    private bool canBePickedUp;
    private TweenCase? flightCase;
    private TweenCase flight; // made with this pooled booster, replayed by its flights
    private readonly Action<float> flightStep;
    private readonly Action flightCompleted;
    private Vector3 flightStart;
    private CharacterBehavior? flightAim;
    private PickUpFinish? finish;
    private readonly ObstacleCallback obstacleDestroyed;

    protected BoosterBehavior()
    {
        flightStep = OnFlightStep;
        flightCompleted = OnFlightCompleted;
        obstacleDestroyed = OnObstacleDestroyed;
        flight = NewFlight();
    }

    public BoosterLevelData? BoosterData { get; private set; }

    public ObstacleBehavior? LinkedObstacle => linkedObstacle;

    public bool IsInited { get; private set; }

    /// <summary>False while the booster waits on its obstacle or flies to the squad, and once its row has been taken.</summary>
    public bool CanBePickedUp
    {
        get => canBePickedUp && linkedObstacle is null && !IsFlying;
        set => canBePickedUp = value;
    }

    public bool IsFlying => flightCase.ExistsAndActive();

    public float PosZ => BoosterData?.position.Z ?? Transform.Position.Z;

    public event Action<IPickableGameplayElement>? OnPickedUp;

    public abstract void Apply(PlayerBehavior squad);

    public virtual void Init(AbstractLevelData data)
    {
        if (data is not BoosterLevelData booster)
        {
            World.Log.Error("You are trying to init BoosterBehavior with the wrong data!");
            return;
        }
        BoosterData = booster;
        Transform.Position = booster.position;
        Init();
        RegisterMovement();
        IsInited = true;
        if (visuals is not null) visuals.LocalScale = Vector3.One;
        CanBePickedUp = true;
        Finish.Prepare(visuals);
    }

    private PickUpFinish Finish => finish ??= new PickUpFinish(Clear);

    /// <summary>The kind-specific set-up; the base enables the collider exactly when no obstacle is linked.</summary>
    protected virtual void Init()
    {
        if (boosterCollider is not null) boosterCollider.Enabled = linkedObstacle is null;
    }

    /// <summary>Sits on top of <paramref name="obstacle"/>, untouchable until it breaks.</summary>
    public void LinkToObstacle(ObstacleBehavior obstacle)
    {
        linkedObstacle = obstacle;
        if (boosterCollider is not null) boosterCollider.Enabled = false;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, obstacle.BoosterHeight, p.Z);
        // Once subscribed, the booster stays so until it is destroyed (it hears only its own obstacle): taking a
        // handler out of the event makes a new invocation list, and a booster is cleared in play.
        if (!ObstacleBehavior.IsListening(obstacleDestroyed)) ObstacleBehavior.OnObstacleDestroyed += obstacleDestroyed;
    }

    private void OnObstacleDestroyed(ObstacleBehavior obstacle)
    {
        if (obstacle != linkedObstacle) return;
        linkedObstacle = null;
        if (!applyOnObstacleDestroyed)
        {
            if (boosterCollider is not null) boosterCollider.Enabled = true;
            return;
        }
        var target = PlayerBehavior.Instance?.GetFirstCharacter();
        if (target is null) return;
        FlyTo(target);
    }

    private void FlyTo(CharacterBehavior target)
    {
        flightStart = Transform.Position;
        flightAim = target;
        var duration = Vector3.Distance(flightStart, target.Transform.Position) / FLIGHT_SPEED;
        if (!flight.IsReplayable()) flight = NewFlight();
        flightCase = flight.SetDuration(duration).Restart();
    }

    private TweenCase NewFlight() => new TweenCaseFloat(0f, 1f, flightStep).SetEasing(Ease.Type.SineIn).OnComplete(flightCompleted);

    private void OnFlightStep(float t)
    {
        var aim = flightAim;
        if (aim is null) return;
        // Home in on the moving character; if it falls on the way, on whoever leads the squad now.
        if (aim.IsDestroyed || aim.SceneObject.IsDestroyed || aim.IsDead) flightAim = aim = PlayerBehavior.Instance?.GetFirstCharacter() ?? aim;
        Transform.Position = Vector3.Lerp(flightStart, aim.Transform.Position, t);
    }

    private void OnFlightCompleted()
    {
        flightCase = null;
        if (!IsInited || (finish?.IsVanishing ?? false)) return;
        CanBePickedUp = false;
        var squad = PlayerBehavior.Instance;
        if (squad is not null) PickUpBooster(squad);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!CanBePickedUp || !IsInited) return;
        var character = other.SceneObject.GetComponentInParent<CharacterBehavior>();
        if (character is null) return;
        TryPickUp(character.Player ?? PlayerBehavior.Instance);
    }

    public void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Takes the booster for <paramref name="squad"/> (applying nothing when there is none) if it can still be
    /// taken, then tells its group; false when it cannot be taken.
    /// </summary>
    public bool TryPickUp(PlayerBehavior? squad = null)
    {
        if (!CanBePickedUp || !IsInited) return false;
        // Spent at once, so that a second character touching it in the same step finds nothing to take.
        CanBePickedUp = false;
        if (squad is not null) PickUpBooster(squad);
        else if (boosterCollider is not null) boosterCollider.Enabled = false;
        OnPickedUp?.Invoke(this);
        return true;
    }

    public virtual void PickUpBooster(PlayerBehavior squad)
    {
        Apply(squad);
        if (pickUpParticle is not null) Finish.PlayParticle(pickUpParticle);
        Finish.Vanish(visuals);
        GameplayCues.PlaySound(IsLoss(BoosterData) ? GameplayCues.SOUND_DEBUFF : GameplayCues.SOUND_BUFF);
    }

    private static bool IsLoss(BoosterLevelData? data) =>
        data is not null
        && data.boosterType is BoosterType.Health or BoosterType.Damage or BoosterType.FireRate or BoosterType.Range
        && data.operationType is OperationType.Minus or OperationType.Divide;

    public virtual void Clear()
    {
        if (!IsInited) return;
        flightCase.KillActive();
        flightCase = null;
        finish?.Stop();
        flightAim = null;
        IsInited = false;
        canBePickedUp = false;
        linkedObstacle = null;
        if (!SceneObject.IsDestroyed)
        {
            if (boosterCollider is not null) boosterCollider.Enabled = true;
            if (pickUpParticle is not null && !pickUpParticle.IsDestroyed) pickUpParticle.Stop(ParticleStopBehavior.StopEmittingAndClear);
            SceneObject.SetActive(false);
            if (visuals is not null) visuals.LocalScale = Vector3.One;
        }
        RemoveMover();
    }

    protected override void OnDestroyed() => ObstacleBehavior.OnObstacleDestroyed -= obstacleDestroyed;
}
