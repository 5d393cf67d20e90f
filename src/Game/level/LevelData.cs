using System.Text.Json.Serialization;
using Engine;

namespace Corvel;

/// <summary>One hand-authored level: its settings and every placed record.</summary>
public sealed class LevelData
{
    /// <summary>Free text for authors; never read at run time.</summary>
    public string note = "";
    public MovementModeType movementMode = MovementModeType.Classic;
    public string cameraDataId = "";
    public CurrencyType rewardCurrency = CurrencyType.Money;
    public int rewardAmount = 20;
    public float playerSpawnPositionZ;
    public CharacterType characterType = CharacterType.Humanoid;

    /// <summary>Template name as written in content; <see cref="overrideBonusStage"/> is resolved from it.</summary>
    [JsonPropertyName("overrideBonusStage")]
    public string overrideBonusStageName = "";

    /// <summary>Environment theme id ("town", "desert", "snow", "night"); empty is the town, so older level files keep their look.</summary>
    public string theme = "";

    [JsonIgnore]
    public Template? overrideBonusStage;

    public List<GateLevelData> gatesData = new();
    public List<BoosterLevelData> boostersData = new();
    public List<ObstacleLevelData> obstaclesData = new();
    public List<EnemyLevelData> enemiesData = new();
    public List<FinishLevelData> finishLevelData = new();
    public List<RoadLevelData> roadsData = new();
    public List<EnvironmentLevelData> environmentLevelData = new();

    /// <summary>The content file this level was read from ("levels/level_01.json"); empty for levels built in code.</summary>
    [JsonIgnore]
    public string SourceName { get; set; } = "";

    /// <summary>A copy with every level-wide value of this level and empty record lists (authoring tools fill them).</summary>
    public LevelData WithoutRecords()
    {
        var copy = (LevelData)MemberwiseClone();
        copy.gatesData = new();
        copy.boostersData = new();
        copy.obstaclesData = new();
        copy.enemiesData = new();
        copy.finishLevelData = new();
        copy.roadsData = new();
        copy.environmentLevelData = new();
        return copy;
    }

    public MovementModeType MovementMode => movementMode;

    public string CameraDataId => cameraDataId;

    public CurrencyType RewardCurrency => rewardCurrency;

    public int RewardAmount => rewardAmount;

    public float PlayerSpawnPositionZ => playerSpawnPositionZ;

    public CharacterType CharacterType => characterType;

    public Template? OverrideBonusStage => overrideBonusStage;

    public List<GateLevelData> GatesData => gatesData;

    public List<BoosterLevelData> BoostersData => boostersData;

    public List<ObstacleLevelData> ObstaclesData => obstaclesData;

    public List<EnemyLevelData> EnemiesData => enemiesData;

    public List<FinishLevelData> FinishLevelData => finishLevelData;

    public List<RoadLevelData> RoadsData => roadsData;

    public List<EnvironmentLevelData> EnvironmentLevelData => environmentLevelData;
}
