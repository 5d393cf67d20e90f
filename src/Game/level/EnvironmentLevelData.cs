/*
 * Places an environment model using only the inherited id and position.
 */
namespace Corvel;

public sealed class EnvironmentLevelData : AbstractLevelData
{
}
