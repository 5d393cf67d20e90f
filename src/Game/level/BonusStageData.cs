/*
 * Adds nothing to the id and template inherited from AbstractData.
 */
namespace Corvel;

public sealed class BonusStageData : AbstractData
{
}
