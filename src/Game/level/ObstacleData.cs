/*
 * Catalogue values of an obstacle kind; the initialisers apply wherever a record leaves a field
 * out.
 */
namespace Corvel;

public sealed class ObstacleData : AbstractData
{
    public int defaultHealth = 5;
    public float defaultBoosterHeight = 1f;
    public float obstacleLengthAlongZ = 0.5f;

    public int DefaultHealth => defaultHealth;

    public float DefaultBoosterHeight => defaultBoosterHeight;

    public float ObstacleLengthAlongZ => obstacleLengthAlongZ;
}
