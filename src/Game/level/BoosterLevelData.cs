/*
 * Describes one placed booster, readable through IPickableRecord in the same way as a gate.
 */
namespace Corvel;

public sealed class BoosterLevelData : AbstractLevelData, IPickableRecord
{
    public BoosterType boosterType;
    public OperationType operationType;
    public float numericalValue;
    public string explicitId = "";
    public int charactersAmount;

    public BoosterType BoosterType => boosterType;

    public OperationType OperationType => operationType;

    public float NumericalValue => numericalValue;

    public string ExplicitId => explicitId;

    public int CharactersAmount => charactersAmount;

    /// <summary>
    /// Both gift flags derive from boosterType, so at most one is true; for Health or Damage both
    /// are false.
    /// </summary>
    public bool GivesWeapon => boosterType == BoosterType.GiveWeapon;

    public bool GivesCharacter => boosterType == BoosterType.GiveCharacter;
}
