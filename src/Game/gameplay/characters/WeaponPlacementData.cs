/*
 * Holds a weapon's local placement under a gun id and moves it both ways: SetData reads it from a
 * transform, Apply writes it back. PlaceWeapon looks a gun up in a holder's list through Find and
 * applies the record, or resets the weapon when there is none. HasDataChanged tells whether a
 * weapon has been moved since its record was stored.
 */
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>Where one gun sits on a holder: offset, rotation and scale, by gun id.</summary>
public sealed class WeaponPlacementData
{
    /// <summary>
    /// Compared with squared lengths, so it stands for a difference of 0.00001: a shift of 0.001
    /// squares to 1e-6 and counts as a change, one of 0.000001 squares to 1e-12 and does not.
    /// </summary>
    private const float CHANGE_THRESHOLD = 1e-10f;

    public string weaponId = "";
    public Vector3 localOffset;
    public Vector3 localEulerAngles;
    public Vector3 localScale = Vector3.One;

    public WeaponPlacementData() { }

    public WeaponPlacementData(string weaponId) => this.weaponId = weaponId ?? "";

    public WeaponPlacementData(string weaponId, Transform weapon) : this(weaponId) => SetData(weapon);

    public string WeaponId => weaponId;

    public void Apply(Transform weapon)
    {
        weapon.LocalPosition = localOffset;
        weapon.LocalEulerAngles = localEulerAngles;
        weapon.LocalScale = localScale;
    }

    public void SetData(Transform weapon)
    {
        localOffset = weapon.LocalPosition;
        localEulerAngles = weapon.LocalEulerAngles;
        localScale = weapon.LocalScale;
    }

    public bool HasDataChanged(Transform weapon) =>
        (localOffset - weapon.LocalPosition).LengthSquared() >= CHANGE_THRESHOLD
        || (localEulerAngles - weapon.LocalEulerAngles).LengthSquared() >= CHANGE_THRESHOLD
        || (localScale - weapon.LocalScale).LengthSquared() >= CHANGE_THRESHOLD;

    /// <summary>
    /// The vectors are value types, so the copy shares no mutable state with this record.
    /// </summary>
    public WeaponPlacementData Clone() => new(weaponId)
    {
        localOffset = localOffset,
        localEulerAngles = localEulerAngles,
        localScale = localScale,
    };

    /// <summary>The first record for <paramref name="gunId"/>, or null.</summary>
    public static WeaponPlacementData? Find(List<WeaponPlacementData> records, string gunId)
    {
        for (var i = 0; i < records.Count; i++)
        {
            // Ids match by exact case, and with duplicates the earliest record wins.
            if (string.Equals(records[i].weaponId, gunId, StringComparison.Ordinal)) return records[i];
        }
        return null;
    }

    /// <summary>Puts a weapon at its record's placement, or at the holder's origin when it has none.</summary>
    public static void PlaceWeapon(List<WeaponPlacementData> records, string gunId, Transform weapon)
    {
        var record = Find(records, gunId);
        if (record is not null)
        {
            record.Apply(weapon);
            return;
        }
        // All three values are written, so nothing remains of the placement the weapon had before.
        weapon.LocalPosition = Vector3.Zero;
        weapon.LocalRotation = Quaternion.Identity;
        weapon.LocalScale = Vector3.One;
    }
}
