namespace Corvel;

/// <summary>The game's physics layers, by index and by name.</summary>
public static class GameLayers
{
    public const int DEFAULT = 0;
    public const int PLAYER = 8;
    public const int LEVEL_TARGET = 9;
    public const int OBSTACLE = 10;
    public const int BULLET = 11;
    public const int DETECTOR = 12;
    public const int FINISH = 13;

    private static readonly Dictionary<string, int> names = new(StringComparer.Ordinal)
    {
        ["Default"] = DEFAULT,
        ["Player"] = PLAYER,
        ["Target"] = LEVEL_TARGET,
        ["Obstacle"] = OBSTACLE,
        ["Bullet"] = BULLET,
        ["Detector"] = DETECTOR,
        ["Finish"] = FINISH,
    };

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name) => names.TryGetValue(name, out var layer) ? layer : -1;
}
