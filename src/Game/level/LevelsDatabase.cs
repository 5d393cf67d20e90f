/*
 * Holds the catalogue that level building draws on: lists of records looked up by id or by type,
 * default positions, and the loaded levels. The id lookups go through FindById or repeat its loop,
 * while gates and boosters are found by their enum type. These searches walk a list from the
 * front, so the first match wins and a miss gives null. GetLevel instead picks by play order and
 * handles indexes beyond the list.
 */
using System.Text.Json.Serialization;
using Engine;

namespace Corvel;

/// <summary>Every model a level is built from, the camera framings and the levels in play order.</summary>
public sealed class LevelsDatabase
{
    /// <summary>The level files as listed in content (relative to the content folder); <see cref="levels"/> is read from them.</summary>
    [JsonPropertyName("levels")]
    public List<string> levelFiles = new();

    /// <summary>
    /// Left out of the JSON because the name "levels" there already belongs to the list of file
    /// names. It stays empty until loading code fills it, and GetLevel returns null until then.
    /// </summary>
    [JsonIgnore]
    public List<LevelData> levels = new();

    public List<CameraData> cameraData = new();
    public List<BoosterData> boostersData = new();
    public List<ObstacleData> obstaclesData = new();
    public List<EnemyData> enemiesData = new();
    public List<FinishData> finishData = new();
    public List<RoadData> roadsData = new();
    public List<EnvironmentData> environmentData = new();
    public List<GateData> gatesData = new();
    public List<CharacterData> charactersData = new();
    public List<GunData> gunsData = new();
    /// <summary>
    /// Order matters here: LevelSpawner takes the saved stage id modulo the count, so with 3 stages
    /// an id of 7 picks index 1. An empty list means no bonus stage.
    /// </summary>
    public List<BonusStageData> bonusStages = new();
    public float defaultEnvironmentSpawnPositionZ;
    /// <summary>
    /// Like the other initialisers here, this value stands when the JSON leaves the field out.
    /// </summary>
    public float defaultPlayerSpawnPositionZ = 5f;
    public float defaultContentSpawnPositionZ = 15f;
    public float defaultContentOffsetZ = 10f;
    public string defaultCameraDataId = "default_camera";

    /// <summary>
    /// Hands out the live list, not a copy, so a caller that adds or removes entries changes the
    /// database itself.
    /// </summary>
    public List<LevelData> Levels => levels;

    public List<CameraData> CameraData => cameraData;

    public List<BoosterData> BoostersData => boostersData;

    public List<ObstacleData> ObstaclesData => obstaclesData;

    public List<EnemyData> EnemiesData => enemiesData;

    public List<FinishData> FinishData => finishData;

    public List<RoadData> RoadsData => roadsData;

    public List<EnvironmentData> EnvironmentData => environmentData;

    public List<GateData> GatesData => gatesData;

    public List<CharacterData> CharactersData => charactersData;

    public List<GunData> GunsData => gunsData;

    public List<BonusStageData> BonusStages => bonusStages;

    public float DefaultEnvironmentSpawnPositionZ => defaultEnvironmentSpawnPositionZ;

    public float DefaultPlayerSpawnPositionZ => defaultPlayerSpawnPositionZ;

    public float DefaultContentSpawnPositionZ => defaultContentSpawnPositionZ;

    public float DefaultContentOffsetZ => defaultContentOffsetZ;

    public string DefaultCameraDataId => defaultCameraDataId;

    public GunData? GetGunData(string id) => FindById(gunsData, id);

    public CharacterData? GetCharacterData(string id) => FindById(charactersData, id);

    public RoadData? GetRoadData(string id) => FindById(roadsData, id);

    public EnemyData? GetEnemyData(string id) => FindById(enemiesData, id);

    public ObstacleData? GetObstacleData(string id) => FindById(obstaclesData, id);

    public EnvironmentData? GetEnvironmentData(string id) => FindById(environmentData, id);

    /// <summary>
    /// Same rule as FindById, written out for this list: exact, case-sensitive ids and the first
    /// match.
    /// </summary>
    public CameraData? GetCameraData(string id)
    {
        for (var i = 0; i < cameraData.Count; i++)
            if (string.Equals(cameraData[i].id, id, StringComparison.Ordinal)) return cameraData[i];
        return null;
    }

    public GateData? GetGateData(GateType type)
    {
        for (var i = 0; i < gatesData.Count; i++)
            if (gatesData[i].gateType == type) return gatesData[i];
        return null;
    }

    public BoosterData? GetBoosterData(BoosterType type)
    {
        for (var i = 0; i < boostersData.Count; i++)
            if (boostersData[i].boosterType == type) return boostersData[i];
        return null;
    }

    /// <summary>
    /// The level for a 0-based level index: the level itself while it exists; past the end a uniformly random
    /// level when <paramref name="randomizeAfterLast"/> is on, else the last level again. None when there are no levels.
    /// </summary>
    public LevelData? GetLevel(int index, bool randomizeAfterLast, RandomSource random)
    {
        var n = levels.Count;
        if (n == 0) return null;
        // With 3 levels, index -2 gives level 0, index 1 gives level 1, and index 5 gives a random
        // level or level 2. The random source is drawn from only past the end.
        if (index < 0) index = 0;
        if (index < n) return levels[index];
        return randomizeAfterLast ? levels[random.Range(0, n)] : levels[n - 1];
    }

    /// <summary>
    /// Ordinal comparison makes ids case-sensitive and independent of culture. A later record with
    /// a repeated id is never reached.
    /// </summary>
    private static T? FindById<T>(List<T> list, string id) where T : AbstractData
    {
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].id, id, StringComparison.Ordinal)) return list[i];
        return null;
    }
}
