/*
 * Adds no fields to the inherited catalogue id and template.
 */
namespace Corvel;

public sealed class FinishData : AbstractData
{
}
