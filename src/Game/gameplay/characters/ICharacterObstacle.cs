namespace Corvel;

/// <summary>
/// What a squad character needs of an obstacle it runs into: the damage the collision costs it (the obstacle's
/// remaining hit points), a hit, and being broken through at once by that character.
/// </summary>
public interface ICharacterObstacle : ITargetable
{
    float GetDamage();

    void Destroy(CharacterBehavior character);
}
