namespace Corvel;

/// <summary>Physics layers of the level models.</summary>
public static class ModelLayers
{
    public const int CHARACTER = 8;
    public const int ENEMY = 9;
    public const int OBSTACLE = 10;
    public const int GATE = 11;
    public const int BOOSTER = 12;
    public const int FINISH = 13;
    /// <summary>The squad's bullets; the enemies' fly on <see cref="ENEMY_BULLET"/>.</summary>
    public const int BULLET = 14;
    public const int DROP = 15;
    public const int ENEMY_BULLET = 17;
}
