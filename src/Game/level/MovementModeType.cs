/*
 * Numbers its two modes from 1, so an unset value matches neither.
 */
namespace Corvel;

public enum MovementModeType
{
    Classic = 1,
    Sideways = 2,
}
