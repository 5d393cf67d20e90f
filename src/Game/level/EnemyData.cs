/*
 * Holds only the inherited id and template; combat values are in EnemyLevelData.
 */
namespace Corvel;

public sealed class EnemyData : AbstractData
{
}
