using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// A thrown coin or heal item: it flies to its landing point, can be taken once it has landed (after its
/// pick-up delay), flies into the character that takes it and then pays out: money into the wallet, or health
/// to the squad. It leaves the road when the level is cleared.
/// </summary>
public class ItemDropBehaviour : BaseDropBehaviour, ITriggerReceiver
{
    public const float PICK_FLIGHT_TIME = 0.2f;
    public const float PICK_HEIGHT = 0.625f;
    public const float HEAL_VOLUME = 0.35f;

    public Animator? animator;
    public Collider? triggerRef;
    public SceneObject? trailObject;

    protected readonly TweenCase?[] throwTweenCases = new TweenCase?[2];

    private TweenCase? pickDelayCase;
    private TweenCase? pickCase;
    private Vector3 throwStart;
    private Vector3 throwTarget;
    private Vector3 pickStart;
    private Vector3 pickTarget;

    // An item is thrown and taken many times over a level: its cases are made once and replayed.
    private TweenCase? horizontalThrow;
    private TweenCase? verticalThrow;
    private TweenCase? pickDelay;
    private TweenCase? pickFlight;
    private Action<float>? pickStep;
    private CharacterBehavior? picker;
    private bool subscribedToCleared;

    // The items on the road share one listener on the squad's clear: adding a delegate per thrown item would
    // build a new invocation list every time.
    private static readonly List<ItemDropBehaviour> onRoad = new(ON_ROAD_CAPACITY);
    private static readonly Action clearAll = ClearAll;
    private static PlayerBehavior? listenedSquad;
    private const int ON_ROAD_CAPACITY = 256;
    private Action<float>? horizontalStep;
    private Action<float>? verticalStep;
    private Action? landed;
    private Action? enableTrigger;
    private Action? arrived;

    /// <summary>True while the item flies to its landing point.</summary>
    public bool IsFlying => throwTweenCases[1] is { IsActive: true };

    /// <summary>True once the pick-up trigger accepts a touch.</summary>
    public bool IsTakeable => triggerRef is { Enabled: true } && !isPicked;

    protected override void OnCreated()
    {
        triggerRef ??= GetComponent<Collider>();
        animator ??= GetComponent<Animator>();
        horizontalStep = OnHorizontalStep;
        verticalStep = OnVerticalStep;
        landed = OnLanded;
        enableTrigger = EnableTrigger;
        arrived = OnArrived;
        pickStep = OnPickStep;
        // Made with the pooled item, so that its first throw in play allocates nothing either.
        horizontalThrow = new TweenCaseFloat(0f, 1f, horizontalStep);
        verticalThrow = new TweenCaseFloat(0f, 1f, verticalStep).OnComplete(landed);
        pickDelay = new TweenCaseDefault().OnComplete(enableTrigger);
        pickFlight = NewPickFlight();
    }

    private TweenCase NewPickFlight() => new TweenCaseFloat(0f, 1f, pickStep!).SetEasing(Ease.Type.SineIn).OnComplete(arrived!);

    public override void Initialise(DropData data, float availableToPickDelay, bool ignoreCollector)
    {
        dropData = data;
        this.availableToPickDelay = availableToPickDelay;
        isPicked = false;
        picker = null;
        SetAnimator(false);
        SetTrail(false);
        if (!subscribedToCleared && PlayerBehavior.Instance is { } squad)
        {
            if (!ReferenceEquals(listenedSquad, squad)) ListenTo(squad);
            onRoad.Add(this);
            subscribedToCleared = true;
        }
        RegisterMovement();
    }

    public override void Throw(Vector3 position, AnimationCurve? movemenHorizontalCurve, AnimationCurve? movementVerticalCurve, float time)
    {
        SetTrail(false);
        SetTrigger(false);
        KillFlight();
        throwStart = Transform.Position;
        throwTarget = position;
        var horizontal = Replay(ref horizontalThrow, horizontalStep!, null, time, movemenHorizontalCurve);
        var vertical = Replay(ref verticalThrow, verticalStep!, landed, time, movementVerticalCurve);
        throwTweenCases[0] = horizontal;
        throwTweenCases[1] = vertical;
    }

    /// <summary>Plays a 0-to-1 case of this item again (or a new one while the last is still registered).</summary>
    private static TweenCase? Replay(ref TweenCase? spare, Action<float> step, Action? completed, float time, AnimationCurve? curve)
    {
        if (!spare.IsReplayable())
        {
            spare = new TweenCaseFloat(0f, 1f, step);
            if (completed is not null) spare.OnComplete(completed);
        }
        if (curve is null) spare.SetEasing(Ease.Type.Linear);
        else spare.SetCurveEasing(curve);
        return spare.SetDuration(time).Restart();
    }

    private void OnHorizontalStep(float t)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(throwStart.X + (throwTarget.X - throwStart.X) * t, p.Y, throwStart.Z + (throwTarget.Z - throwStart.Z) * t);
    }

    private void OnVerticalStep(float t)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, throwStart.Y + (throwTarget.Y - throwStart.Y) * t, p.Z);
    }

    private void OnLanded()
    {
        throwTweenCases[0] = null;
        throwTweenCases[1] = null;
        if (isPicked) return;
        SetAnimator(true);
        SetTrail(true);
        pickDelayCase?.Kill();
        if (availableToPickDelay <= 0f)
        {
            pickDelayCase = null;
            EnableTrigger();
            return;
        }
        if (!pickDelay.IsReplayable()) pickDelay = new TweenCaseDefault().OnComplete(enableTrigger!);
        pickDelayCase = pickDelay.SetDuration(availableToPickDelay).Restart();
    }

    private void EnableTrigger()
    {
        pickDelayCase = null;
        if (!isPicked) SetTrigger(true);
    }

    public override void Drop()
    {
        SetAnimator(true);
        SetTrigger(true);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (isPicked || triggerRef is not { Enabled: true }) return;
        var character = other.SceneObject.GetComponentInParent<CharacterBehavior>();
        if (character is null || character.IsDead || !IsPickable(character)) return;
        Pick(character, true);
    }

    public void OnTriggerExit(Collider other)
    {
    }

    public override void Pick(CharacterBehavior character, bool moveToPlayer)
    {
        if (isPicked) return;
        isPicked = true;
        picker = character;
        KillFlight();
        pickDelayCase?.Kill();
        pickDelayCase = null;
        SetAnimator(false);
        SetTrigger(false);
        if (!moveToPlayer)
        {
            OnArrived();
            return;
        }
        var at = character.Transform.Position;
        pickStart = Transform.Position;
        pickTarget = new Vector3(at.X, PICK_HEIGHT, at.Z);
        if (!pickFlight.IsReplayable()) pickFlight = NewPickFlight();
        pickCase = pickFlight.SetDuration(PICK_FLIGHT_TIME).Restart();
    }

    private void OnPickStep(float t)
    {
        if (!SceneObject.IsDestroyed) Transform.Position = Vector3.Lerp(pickStart, pickTarget, t);
    }

    private void OnArrived()
    {
        if (SceneObject.IsDestroyed) return; // went with its pool in the middle of the flight
        pickCase = null;
        var character = picker;
        picker = null;
        var data = dropData;
        DisableItem();
        if (data is not null) Apply(data, character);
    }

    /// <summary>Pays the item out to <paramref name="character"/> (and its squad).</summary>
    protected virtual void Apply(DropData data, CharacterBehavior? character)
    {
        switch (data.dropType)
        {
            case DropableItemType.Money:
                if (!CurrencyController.IsInitialized) return;
                CurrencyController.Add(data.currencyType, data.amount);
                if (character is { IsDestroyed: false, IsDead: false }) character.OnMoneyPickedUp();
                GameplayFeedback.PlaySound(CurrencyController.GetCurrency(data.currencyType).Data.pickUpSound);
                break;
            case DropableItemType.Heal:
                var squad = character is { IsDestroyed: false } ? character.Player ?? PlayerBehavior.Instance : PlayerBehavior.Instance;
                squad?.AddHealth((float)data.amount);
                GameplayFeedback.PlaySound("heal", HEAL_VOLUME);
                break;
        }
    }

    /// <summary>Takes the item off the road: back to its pool, out of the movers and the level's notifications.</summary>
    public void DisableItem()
    {
        LeaveRoad();
        KillFlight();
        pickDelayCase?.Kill();
        pickDelayCase = null;
        pickCase?.Kill();
        pickCase = null;
        RemoveMover();
        if (!SceneObject.IsDestroyed) SceneObject.SetActive(false);
    }

    private void LeaveRoad()
    {
        if (!subscribedToCleared) return;
        onRoad.Remove(this);
        subscribedToCleared = false;
    }

    // A new squad (a new game scene): the items of the old one are no longer its concern.
    private static void ListenTo(PlayerBehavior squad)
    {
        for (var i = 0; i < onRoad.Count; i++) onRoad[i].subscribedToCleared = false;
        onRoad.Clear();
        PlayerBehavior.SubscribeToOnCleared(clearAll);
        listenedSquad = squad;
    }

    // Every item thrown while the squad was there leaves the road when the squad is cleared.
    private static void ClearAll()
    {
        for (var i = onRoad.Count - 1; i >= 0; i--)
        {
            if (i >= onRoad.Count) continue;
            onRoad[i].DisableItem();
        }
    }

    /// <summary>How many thrown items wait for the squad's clear.</summary>
    public static int OnRoadCount => onRoad.Count;

    /// <summary>Forgets the squad listened to and the items on its road.</summary>
    public static void UnloadStatic()
    {
        onRoad.Clear();
        listenedSquad = null;
    }

    public override void StopFlight() => KillFlight();

    private void KillFlight()
    {
        for (var i = 0; i < throwTweenCases.Length; i++)
        {
            throwTweenCases[i]?.Kill();
            throwTweenCases[i] = null;
        }
    }

    private void SetAnimator(bool on)
    {
        if (animator is not null) animator.Enabled = on;
    }

    private void SetTrail(bool on)
    {
        if (trailObject is { IsDestroyed: false }) trailObject.SetActive(on);
    }

    private void SetTrigger(bool on)
    {
        if (triggerRef is not null) triggerRef.Enabled = on;
    }

    protected override void OnDestroyed()
    {
        LeaveRoad();
        KillFlight();
        pickDelayCase?.Kill();
        pickCase?.Kill();
        RemoveMover();
    }
}
