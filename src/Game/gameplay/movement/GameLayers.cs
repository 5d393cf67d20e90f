namespace Corvel;

/// <summary>The names of the physics layers the level models use.</summary>
public static class GameLayers
{
    private static readonly Dictionary<string, int> names = new(StringComparer.Ordinal)
    {
        ["Default"] = 0,
        ["Player"] = ModelLayers.CHARACTER,
        ["Enemy"] = ModelLayers.ENEMY,
        ["Obstacle"] = ModelLayers.OBSTACLE,
        ["Gate"] = ModelLayers.GATE,
        ["Booster"] = ModelLayers.BOOSTER,
        ["Finish"] = ModelLayers.FINISH,
        ["Bullet"] = ModelLayers.BULLET,
        ["Drop"] = ModelLayers.DROP,
    };

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name) => names.TryGetValue(name, out var layer) ? layer : -1;
}
