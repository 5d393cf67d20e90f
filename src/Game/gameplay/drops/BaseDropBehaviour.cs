/*
 * Keeps the data and pick state common to dropped items and leaves spawning, throwing and picking
 * to subclasses. The read-only properties draw on dropData, so they give neutral values until a
 * subclass assigns it.
 */
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>The shared state of a dropped item; it travels with the road like the other level objects.</summary>
public abstract class BaseDropBehaviour : OppositeMover, IDropableItem
{
    public bool isRewarded;
    protected bool isPicked;
    protected DropData? dropData;
    protected float availableToPickDelay;
    protected float autoPickDelay;

    public bool IsRewarded
    {
        get => isRewarded;
        set => isRewarded = value;
    }

    public bool IsPicked => isPicked;

    public DropData? DropData => dropData;

    /// <summary>
    /// Without data the amount is 0 and the type below is None, so callers need no null check.
    /// </summary>
    public int DropAmount => dropData?.amount ?? 0;

    public DropableItemType DropType => dropData?.dropType ?? DropableItemType.None;

    public SceneObject Object => SceneObject;

    public abstract void Initialise(DropData data, float availableToPickDelay, bool ignoreCollector);

    public abstract void Drop();

    public abstract void Throw(Vector3 position, AnimationCurve? movemenHorizontalCurve, AnimationCurve? movementVerticalCurve, float time);

    public abstract void Pick(CharacterBehavior character, bool moveToPlayer);

    /// <summary>
    /// Any character may pick the item unless a subclass narrows this.
    /// </summary>
    public virtual bool IsPickable(CharacterBehavior character) => true;

    /// <summary>
    /// Does nothing by default; a subclass that animates its throw can end it here.
    /// </summary>
    public virtual void StopFlight() { }
}
