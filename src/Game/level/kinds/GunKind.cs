/*
 * Checks the gun catalogue through ComponentKind.CheckModels: CheckModel tests each gun's shooting
 * numbers, and CheckList then makes sure that the list has a default gun.
 */
namespace Corvel;

/// <summary>Guns: carried by soldiers and enemies, given by gates and boosters; one is the default.</summary>
public sealed class GunKind : ComponentKind<GunData, GunBehavior>
{
    public GunKind() : base("Gun", "gunsData", db => db.gunsData)
    {
    }

    protected override void CheckModel(LevelsDatabase db, GunData gun, string record, ContentReport report)
    {
        const string file = LevelsContent.DATABASE_FILE;
        if (gun.bulletsCount < 1) report.Add(file, record, $"a shot must fire at least one bullet, not {gun.bulletsCount}");
        if (gun.fireRateMultiplier <= 0f) report.Add(file, record, "the fire-rate multiplier must be above 0");
        if (gun.bulletSpeed <= 0f) report.Add(file, record, "the bullet speed must be above 0");
        if (gun.bulletRangeMultiplier <= 0f) report.Add(file, record, "the bullet-range multiplier must be above 0");
        // Zero spread is allowed, unlike the speed and the multipliers above, which must be
        // positive.
        if (gun.spread < 0f) report.Add(file, record, "the spread cannot be negative");
    }

    protected override void CheckList(LevelsDatabase db, ContentReport report)
    {
        // One default is enough to end the search; an empty list falls through and is reported
        // too.
        for (var i = 0; i < db.gunsData.Count; i++)
            if (db.gunsData[i].isDefault) return;
        report.Add(LevelsContent.DATABASE_FILE, "gunsData", "no gun is marked as the default gun");
    }
}
