/*
 * Explicit numbers keep each value stable if the names are reordered.
 */
namespace Corvel;

public enum BoosterType
{
    GiveCharacter = 0,
    GiveWeapon = 1,
    Health = 2,
    Damage = 3,
    FireRate = 4,
    Range = 5,
}
