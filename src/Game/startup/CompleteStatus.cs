/*
 * Names three outcomes; an unset value reads as Skipped, being 0.
 */
namespace Corvel;

public enum CompleteStatus
{
    Skipped = 0,
    Completed = 1,
    Failed = 2,
}
