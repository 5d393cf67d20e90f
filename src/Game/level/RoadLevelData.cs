/*
 * A placed road, which adds nothing to the inherited record values.
 */
namespace Corvel;

public sealed class RoadLevelData : AbstractLevelData
{
}
