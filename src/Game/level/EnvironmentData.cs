/*
 * Adds a length along Z to the inherited id and template.
 */
namespace Corvel;

public sealed class EnvironmentData : AbstractData
{
    public float lengthAlongZ;

    public float LengthAlongZ => lengthAlongZ;
}
