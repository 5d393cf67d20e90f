/*
 * Places the displayed gun under a holder, using a list of placement records keyed by gun id. The
 * overridden ShowGun, reached from the base's Init, applies or creates a record, and the remaining
 * methods pass the same list to WeaponPlacementOperations.
 */
using Engine;

namespace Corvel;

/// <summary>A booster showing a gun on its holder, placed by a per-gun placement record.</summary>
public class WeaponBoosterBehavior : ExplicitBoosterBehavior, IWeaponPlacementReceiver
{
    public Transform? gunHolder;
    public List<WeaponPlacementData> weaponPlacementData = new();

    public List<WeaponPlacementData> WeaponPlacementData => weaponPlacementData;

    public Transform GunHolder => gunHolder ?? Transform;

    protected override void ShowGun(string gunId)
    {
        var gun = display.ShowGun(gunId, GunHolder, System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI * 0.5f), GUN_SCALE);
        if (gun is null) return;
        // The namespace is needed because the property of the same name hides the type inside this
        // class.
        var record = Corvel.WeaponPlacementData.Find(weaponPlacementData, gunId);
        // A known gun takes its recorded placement. For an unknown id the gun's present placement
        // becomes the record, so the next search finds it.
        if (record is not null) record.Apply(gun.Transform);
        else weaponPlacementData.Add(new WeaponPlacementData(gunId, gun.Transform));
    }

    public void TransferWeaponData(IWeaponPlacementReceiver target) => WeaponPlacementOperations.Transfer(weaponPlacementData, target);

    public void SetWeaponData(string weaponId, Transform weapon) => WeaponPlacementOperations.Set(weaponPlacementData, weaponId, weapon);

    public bool HasWeaponDataChanged(string weaponId, Transform weapon) => WeaponPlacementOperations.HasChanged(weaponPlacementData, weaponId, weapon);

    public List<WeaponPlacementData> CloneWeaponPlacementData() => WeaponPlacementOperations.Clone(weaponPlacementData);
}
