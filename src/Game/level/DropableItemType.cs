/*
 * None is -1, so the zero default means Money.
 */
namespace Corvel;

public enum DropableItemType
{
    None = -1,
    Money = 0,
    Heal = 1,
}
