/*
 * Places a finish using only the inherited id and position.
 */
namespace Corvel;

public sealed class FinishLevelData : AbstractLevelData
{
}
