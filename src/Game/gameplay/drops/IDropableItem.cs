using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>A dropped item on the road: thrown, landed, picked by a character and applied.</summary>
public interface IDropableItem
{
    DropData? DropData { get; }

    int DropAmount { get; }

    DropableItemType DropType { get; }

    bool IsPicked { get; }

    bool IsRewarded { get; set; }

    SceneObject Object { get; }

    void Initialise(DropData data, float availableToPickDelay, bool ignoreCollector);

    void Drop();

    void Throw(Vector3 position, AnimationCurve? movemenHorizontalCurve, AnimationCurve? movementVerticalCurve, float time);

    void Pick(CharacterBehavior character, bool moveToPlayer);

    /// <summary>Stops a throw under way where the item is (a level tear-down).</summary>
    void StopFlight();

    bool IsPickable(CharacterBehavior character);
}
