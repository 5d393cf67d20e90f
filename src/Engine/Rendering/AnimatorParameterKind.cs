/*
 * Tags a parameter's type; None is zero, hence the default value.
 */
namespace Engine.Rendering;

public enum AnimatorParameterKind
{
    None,
    Float,
    Int,
    Bool,
    Trigger,
}
