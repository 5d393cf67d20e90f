namespace Corvel;

/// <summary>A squad member that is only a floating gun.</summary>
public class GunCharacterBehavior : CharacterBehavior
{
}
