/*
 * Humanoid is zero, so an unset CharacterData.characterType means Humanoid.
 */
namespace Corvel;

public enum CharacterType
{
    Humanoid = 0,
    Generic = 1,
}
