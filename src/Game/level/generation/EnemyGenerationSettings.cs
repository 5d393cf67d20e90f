using Engine;
using Engine.Diagnostics;

namespace Corvel.LevelEditor;

/// <summary>An enemy option of the generator: the model, its numbers, its gun and what it drops.</summary>
public sealed class EnemyGenerationSettings
{
    public string enemyId = "";
    public DuoInt health = new();
    public DuoInt damage = new();
    public DuoFloat fireRate = new();
    public string gunId = "";
    public List<WeightedItem<DropSettings>> dropSettings = new();

    private WeightedList<DropSettings>? dropWeightedList = new();

    /// <summary>(Re)builds the weighted drops around <see cref="dropSettings"/>.</summary>
    public void InitDropWeightedList() => dropWeightedList = new WeightedList<DropSettings>(dropSettings);

    /// <summary>
    /// A drop drawn from the options. With no options the draw yields none (and says so in the log); without a
    /// weighted list a new no-drop setting is handed out.
    /// </summary>
    public DropSettings? GetRandomDropSettings(RandomSource random, Log log)
    {
        if (dropWeightedList is null) return new DropSettings();
        return dropWeightedList.GetRandomItem(random, log);
    }
}
