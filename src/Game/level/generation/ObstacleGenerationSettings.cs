using Engine;
using Engine.Diagnostics;

namespace Corvel.LevelEditor;

/// <summary>An obstacle option of the generator: the model, its health, what it drops, and what may stand on or behind it.</summary>
public sealed class ObstacleGenerationSettings
{
    public string obstacleId = "";
    public DuoInt obstacleHealth = new();
    public float doubleObstacleChance;
    public float chanceToSpawnBoosterOnTop;
    public List<WeightedItem<DropSettings>> dropSettings = new();

    private WeightedList<DropSettings> dropWeightedList = new();

    /// <summary>(Re)builds the weighted drops around <see cref="dropSettings"/>.</summary>
    public void InitDropWeightedList() => dropWeightedList = new WeightedList<DropSettings>(dropSettings);

    /// <summary>A drop drawn from the options, or a new no-drop setting when there are none.</summary>
    public DropSettings GetRandomDropSettings(RandomSource random, Log log)
    {
        if (dropWeightedList is null || dropSettings.Count == 0) return new DropSettings();
        return dropWeightedList.GetRandomItem(random, log) ?? new DropSettings();
    }
}
