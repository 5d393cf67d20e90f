/*
 * Ties enemies to their catalogue and level lists, marks them as standing on the road, and checks
 * each placed enemy's gun, health, fire rate and drop.
 */
namespace Corvel;

/// <summary>Enemies: armed soldiers that face the squad, shoot it and drop items when they fall.</summary>
public sealed class EnemyKind : BehaviorKind<EnemyData, EnemyLevelData, EnemyBehavior>
{
    public EnemyKind()
        : base("Enemy", "enemiesData", db => db.enemiesData, "enemiesData", level => level.enemiesData, "enemy", "enemies", standsOnRoad: true)
    {
    }

    protected override void CheckRecord(LevelsDatabase db, EnemyLevelData record, string file, string name, ContentReport report)
    {
        if (db.GetGunData(record.gunId) is null) report.Add(file, name, $"weapon id '{record.gunId}' is not in the weapons catalogue");
        // Health of 0 is reported, while a fire rate of 0 passes, since only negative rates are
        // refused.
        if (record.health <= 0f) report.Add(file, name, $"health must be above 0, not {Num(record.health)}");
        if (record.fireRate < 0f) report.Add(file, name, "the fire rate cannot be negative");
        CheckDrop(record, file, name, report);
    }
}
