/*
 * Works on the placement lists that holders own, finding records by gun id through
 * WeaponPlacementData.Find. Transfer and Clone copy record by record, so editing one holder's
 * placement leaves the other's alone.
 */
using Engine;

namespace Corvel;

/// <summary>The placement operations every <see cref="IWeaponPlacementReceiver"/> shares.</summary>
public static class WeaponPlacementOperations
{
    public static void Transfer(List<WeaponPlacementData> source, IWeaponPlacementReceiver target)
    {
        var into = target.WeaponPlacementData;
        // When both holders share one list, clearing it would wipe the source before anything was
        // copied.
        if (ReferenceEquals(into, source)) return;
        into.Clear();
        for (var i = 0; i < source.Count; i++) into.Add(source[i].Clone());
    }

    public static void Set(List<WeaponPlacementData> records, string weaponId, Transform weapon)
    {
        var record = WeaponPlacementData.Find(records, weaponId);
        // Updating the record in place keeps a single entry per id here.
        if (record is null) records.Add(new WeaponPlacementData(weaponId, weapon));
        else record.SetData(weapon);
    }

    public static bool HasChanged(List<WeaponPlacementData> records, string weaponId, Transform weapon)
    {
        var record = WeaponPlacementData.Find(records, weaponId);
        // A weapon without a record counts as changed, since its placement has not been stored
        // yet.
        return record is null || record.HasDataChanged(weapon);
    }

    public static List<WeaponPlacementData> Clone(List<WeaponPlacementData> records)
    {
        var copy = new List<WeaponPlacementData>(records.Count);
        for (var i = 0; i < records.Count; i++) copy.Add(records[i].Clone());
        return copy;
    }
}
