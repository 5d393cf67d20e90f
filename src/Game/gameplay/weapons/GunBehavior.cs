using Engine;

namespace Corvel;

/// <summary>A gun model mounted on a character, an enemy or a weapon booster.</summary>
public class GunBehavior : Component
{
    public Transform? shootPointTransform;

    public GunData? GunData { get; set; }
}
