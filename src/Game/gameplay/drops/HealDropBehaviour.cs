namespace Corvel;

/// <summary>A heal item: any character of the squad may take it.</summary>
public sealed class HealDropBehaviour : ItemDropBehaviour
{
    public override bool IsPickable(CharacterBehavior character) => true;
}
