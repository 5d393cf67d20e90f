using Engine;

namespace Corvel;

/// <summary>
/// Every kind of level object. A new kind is its records, its behaviour and its description here: the catalogue,
/// the spawner and the content checker walk these lists.
/// </summary>
public static class LevelObjectKinds
{
    public static readonly GateKind Gate = new();
    public static readonly BoosterKind Booster = new();
    public static readonly ObstacleKind Obstacle = new();
    public static readonly EnemyKind Enemy = new();

    public static readonly BehaviorKind<FinishData, FinishLevelData, FirstStageFinishBehavior> Finish =
        new("Finish", "finishData", db => db.finishData, "finishLevelData", level => level.finishLevelData, "finish", "finishes");

    public static readonly RoadKind Road = new();

    public static readonly BehaviorKind<EnvironmentData, EnvironmentLevelData, EnvironmentBehavior> Environment =
        new("Environment", "environmentData", db => db.environmentData, "environmentLevelData", level => level.environmentLevelData, "scenery", "environment");

    public static readonly CharacterKind Character = new();
    public static readonly GunKind Gun = new();
    public static readonly BonusStageKind BonusStage = new();

    /// <summary>Every kind, in the order the content is checked.</summary>
    public static readonly IReadOnlyList<LevelObjectKind> All = [Gate, Booster, Obstacle, Enemy, Finish, Road, Environment, Character, Gun, BonusStage];

    /// <summary>The kinds the catalogue pools, in the order its pools are made and destroyed.</summary>
    public static readonly IReadOnlyList<IPooledKind> Pooled = [Gate, Obstacle, Gun, Environment, Enemy, Booster, Finish, Character, Road];

    /// <summary>The kinds levels place, in the order a level is laid.</summary>
    public static readonly IReadOnlyList<IPlacedKind> Placed = [Gate, Obstacle, Environment, Road, Finish, Enemy, Booster];

    /// <summary>The placed kinds in the order a level is taken down (boosters before the obstacles they stand on).</summary>
    public static readonly IReadOnlyList<IPlacedKind> ClearOrder = [Gate, Booster, Obstacle, Environment, Enemy, Finish, Road];
}
