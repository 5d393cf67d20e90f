using Engine;

namespace Corvel;

/// <summary>Something that mounts guns on a holder with a per-gun placement: characters, enemies, weapon boosters.</summary>
public interface IWeaponPlacementReceiver
{
    List<WeaponPlacementData> WeaponPlacementData { get; }

    Transform GunHolder { get; }

    SceneObject SceneObject { get; }

    /// <summary>Copies every placement record into <paramref name="target"/>.</summary>
    void TransferWeaponData(IWeaponPlacementReceiver target);

    /// <summary>Stores the current placement of the mounted <paramref name="weapon"/> under <paramref name="weaponId"/>.</summary>
    void SetWeaponData(string weaponId, Transform weapon);

    bool HasWeaponDataChanged(string weaponId, Transform weapon);

    List<WeaponPlacementData> CloneWeaponPlacementData();
}
