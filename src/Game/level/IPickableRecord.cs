namespace Corvel;

/// <summary>What a placed gate and a placed booster say alike: an operation on a value, or a gift.</summary>
public interface IPickableRecord
{
    OperationType OperationType { get; }

    float NumericalValue { get; }

    string ExplicitId { get; }

    int CharactersAmount { get; }

    bool GivesWeapon { get; }

    bool GivesCharacter { get; }
}
