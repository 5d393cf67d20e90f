/*
 * Road dimensions from the catalogue, both 0 until set.
 */
namespace Corvel;

public sealed class RoadData : AbstractData
{
    public float lengthAlongZ;
    public float roadWidth;

    public float LengthAlongZ => lengthAlongZ;

    public float RoadWidth => roadWidth;
}
