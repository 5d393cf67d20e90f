namespace Corvel;

/// <summary>What a squad character needs of an enemy it runs into: its health, and a hit.</summary>
public interface ICharacterEnemy : ITargetable
{
    HealthBehavior Health { get; }
}
