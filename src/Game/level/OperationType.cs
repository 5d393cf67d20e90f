/*
 * Names four arithmetic operations; an unset value means Plus.
 */
namespace Corvel;

public enum OperationType
{
    Plus = 0,
    Minus = 1,
    Multiply = 2,
    Divide = 3,
}
