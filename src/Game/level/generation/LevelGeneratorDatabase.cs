namespace Corvel.LevelEditor;

/// <summary>
/// The settings the level generator fills a level from: how many lines, how full each line is, which kinds of
/// content a line is made of and the weighted options of each kind. All chances lie in [0, 1].
/// </summary>
public sealed class LevelGeneratorDatabase
{
    public const string MENU_ENTRY = "Data/Level System/Levels Generator Database";
    public const string DEFAULT_NAME = "Levels Generator Database";

    // General
    public int linesAmount;
    public FloatToggle overrideLineOffset = new();
    public float singleElementPerLineChance;
    public EditorSingleItemPerLinePositionType singleItemSpawnPositionType;
    public float twoElementsPerLineChance;
    public float thereElementsPerLineChance;

    // Content types: gates
    public float gatesChance;
    public float characterGateChance;
    public List<WeightedItem<ExplicitGateAndBoosterSettings>> characterGateOptions = new();
    public float weaponGateChance;
    public List<WeightedItem<ExplicitGateAndBoosterSettings>> weaponGateOptions = new();
    public float healthGateChance;
    public List<WeightedItem<GateGenerationSettings>> healthGateSettings = new();
    public float damageGateChance;
    public List<WeightedItem<GateGenerationSettings>> damageGateSettings = new();
    public float fireRateGateChance;
    public List<WeightedItem<GateGenerationSettings>> fireRateGateSettings = new();
    public float rangeGateChance;
    public List<WeightedItem<GateGenerationSettings>> rangeGateSettings = new();
    public float moneyGateChance;
    public List<WeightedItem<GateGenerationSettings>> moneyGateSettings = new();

    // Boosters
    public float boostersChance;
    public float characterBoosterChance;
    public List<WeightedItem<ExplicitGateAndBoosterSettings>> characterBoosterOptions = new();
    public float weaponBoosterChance;
    public List<WeightedItem<ExplicitGateAndBoosterSettings>> weaponBoosterOptions = new();
    public float healthBoosterChance;
    public List<WeightedItem<BoosterGenerationSettings>> healthBoosterSettings = new();
    public float damageBoosterChance;
    public List<WeightedItem<BoosterGenerationSettings>> damageBoosterSettings = new();
    public float fireRateBoosterChance;
    public List<WeightedItem<BoosterGenerationSettings>> fireRateBoosterSettings = new();
    public float rangeBoosterChance;
    public List<WeightedItem<BoosterGenerationSettings>> rangeBoosterSettings = new();

    // Obstacles
    public float obstaclesChance;
    public List<WeightedItem<ObstacleGenerationSettings>> obstacleGenerationSettings = new();

    // Enemies
    public float enemiesChance;
    public List<WeightedItem<EnemyGenerationSettings>> enemyGenerationSettings = new();

    // Environment
    public string roadType = "";
    public string environmentType = "";

    /// <summary>True when no line holds a single element.</summary>
    public bool NoSingleElementsPerLile => singleElementPerLineChance == 0f;

    /// <summary>Builds the weighted drop lists of every obstacle and enemy option (they are not stored).</summary>
    public void InitDropWeightedLists()
    {
        for (var i = 0; i < obstacleGenerationSettings.Count; i++) obstacleGenerationSettings[i].item?.InitDropWeightedList();
        for (var i = 0; i < enemyGenerationSettings.Count; i++) enemyGenerationSettings[i].item?.InitDropWeightedList();
    }
}
