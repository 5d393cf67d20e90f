namespace Corvel;

/// <summary>Obstacles: breakable blocks on the road, which may carry a booster and drop items.</summary>
public sealed class ObstacleKind : BehaviorKind<ObstacleData, ObstacleLevelData, ObstacleBehavior>
{
    public ObstacleKind()
        : base("Obstacle", "obstaclesData", db => db.obstaclesData, "obstaclesData", level => level.obstaclesData, "obstacle", "obstacles", standsOnRoad: true)
    {
    }

    protected override void CheckRecord(LevelsDatabase db, ObstacleLevelData record, string file, string name, ContentReport report)
    {
        if (record.health <= 0) report.Add(file, name, $"health must be above 0, not {record.health}");
        CheckDrop(record, file, name, report);
    }
}
