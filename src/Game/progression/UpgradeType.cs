/*
 * Identifies an upgrade ladder; Validate reports None as a record's type.
 */
namespace Corvel;

public enum UpgradeType
{
    None = -1,
    Damage = 0,
    FireRate = 1,
    PlayerHealth = 2,
}
