/*
 * Drives the squad through one movement mode at a time. Init picks the mode and subscribes to drag
 * input; each drag then goes to the mode, and Update advances the mode and passes its Position to
 * the player. The mode, the player and the mover list are static, so movers can register without a
 * reference to a manager. SetPlayer and Init may come in either order, because each applies the
 * forward-running flag if the other has already run. ResetMovement and SetInitialPosition act on
 * the current mode, so they do nothing until Init has made one.
 */
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>
/// Owns the current movement mode: feeds it the drag input, advances it each frame while gameplay is active
/// and hands its target position to the squad. Also keeps the opposite movers in step with the mode.
/// </summary>
public sealed class MovementManager : Component, IUpdatable
{
    public MovementModeDatabase? database;
    public InputHandler? inputHandler;

    private static MovementMode? currentMovementMode;
    private static PlayerBehavior? player;
    private static List<OppositeMover> oppositeMovers = new();

    /// <summary>
    /// The handler that holds this manager's subscription, kept apart from the public inputHandler
    /// field so that the right one is unsubscribed even if that field is reassigned.
    /// </summary>
    private InputHandler? subscribedHandler;
    private Action<Vector2>? dragHandler;

    public bool IsInitialised { get; private set; }

    public static MovementMode? CurrentMovementMode => currentMovementMode;

    public static IReadOnlyList<OppositeMover> OppositeMovers => oppositeMovers;

    protected override void OnCreated() => InitialiseIfNeeded();

    private void InitialiseIfNeeded()
    {
        // OnCreated, SetPlayer and Init all come through here. Only the first call resets the
        // static state; a later reset would wipe a player that was already set.
        if (IsInitialised) return;
        IsInitialised = true;
        currentMovementMode = null;
        player = null;
        oppositeMovers = new List<OppositeMover>();
    }

    public void SetPlayer(PlayerBehavior playerBehavior)
    {
        InitialiseIfNeeded();
        player = playerBehavior;
        if (currentMovementMode is not null) player.SetIsMovingForward(currentMovementMode.ModeData.ForwardMovementEnabled);
    }

    public void Init(MovementModeType type, RoadData road)
    {
        InitialiseIfNeeded();
        // The game page's handler wins over the one in the field.
        var handler = UIController.GetPage<UIGame>()?.InputHandler ?? inputHandler;
        SubscribeTo(handler);

        var data = database?.GetModeData(type);
        if (data is null)
        {
            // A known type without data falls back to built-in speeds below, while an unknown type
            // leaves no mode, so Update does nothing.
            if (type != MovementModeType.Classic && type != MovementModeType.Sideways)
            {
                World.Log.Error($"The movement mode type {(int)type} is unknown; the level has no movement.");
                currentMovementMode = null;
                return;
            }
            World.Log.Error($"There is no movement mode data of type '{type}' in the MovementModeDatabase! The built-in {type} speeds are used.");
            data = MovementModeData.Defaults(type);
        }
        player?.SetIsMovingForward(data.ForwardMovementEnabled);
        // Without a road the width is 0, both boundaries meet at X = 0 and a drag cannot move the
        // squad off the centre line.
        var width = road?.roadWidth ?? 0f;
        MovementMode? mode = null;
        if (type == MovementModeType.Sideways)
        {
            var sideways = new SidewaysMovementMode(data, World.Time);
            sideways.SetRoadWidth(width);
            mode = sideways;
        }
        else if (type == MovementModeType.Classic)
        {
            var classic = new ClassicMovementMode(data, World.Time);
            classic.SetRoadWidth(width);
            mode = classic;
        }
        currentMovementMode = mode;
    }

    private void SubscribeTo(InputHandler? handler)
    {
        // Repeated Init calls with the same handler must not subscribe twice, or each drag would
        // be applied twice.
        if (ReferenceEquals(handler, subscribedHandler)) return;
        // The delegate is made once, and the same one is used to subscribe and unsubscribe.
        dragHandler ??= OnPointerDragged;
        if (subscribedHandler is not null) subscribedHandler.OnPointerDragged -= dragHandler;
        inputHandler = handler;
        subscribedHandler = handler;
        if (handler is not null) handler.OnPointerDragged += dragHandler;
    }

    private void OnPointerDragged(Vector2 delta) => currentMovementMode?.ProcessPointerInput(delta);

    public void Update()
    {
        if (!GameController.IsGameplayActive || currentMovementMode is null) return;
        currentMovementMode.Update();
        player?.UpdatePosition(currentMovementMode.Position);
    }

    public void ResetMovement() => currentMovementMode?.Reset();

    public void SetInitialPosition(float z) => currentMovementMode?.SetPosition(new Vector3(0f, 0f, z));

    public static void StopMoving()
    {
        // The movers stay registered; only their movement is switched off.
        for (var i = 0; i < oppositeMovers.Count; i++) oppositeMovers[i].SetMoveSpeed(false, 0f);
        player?.SetIsMovingForward(false);
    }

    public static void RegisterOppositeMover(OppositeMover mover)
    {
        if (oppositeMovers.Contains(mover)) return;
        oppositeMovers.Add(mover);
        // A mover takes the mode's speed as it joins. With no mode yet, it is listed and keeps the
        // speed it had.
        currentMovementMode?.UpdateOppositeMover(mover);
    }

    public static void RemoveOppositeMover(OppositeMover mover) => oppositeMovers.Remove(mover);

    /// <summary>Makes room for <paramref name="count"/> movers at once, so that registering them in play adds nothing.</summary>
    public static void ReserveOppositeMovers(int count) => oppositeMovers.EnsureCapacity(count);

    public static void UnloadStatic()
    {
        // Static references outlive a level, so they are dropped here to let its player and movers
        // be collected.
        player = null;
        currentMovementMode = null;
        oppositeMovers = new List<OppositeMover>();
    }

    protected override void OnDestroyed()
    {
        // The handler would otherwise keep this destroyed manager reachable and go on calling it.
        if (subscribedHandler is not null && dragHandler is not null) subscribedHandler.OnPointerDragged -= dragHandler;
        subscribedHandler = null;
        currentMovementMode = null;
        oppositeMovers.Clear();
    }
}
