/*
 * Describes one placed gate, readable through IPickableRecord in the same way as a booster, with
 * hit-update settings that boosters lack.
 */
namespace Corvel;

public sealed class GateLevelData : AbstractLevelData, IPickableRecord
{
    public GateType gateType;
    public OperationType operationType;
    public float numericalValue;
    public bool updateOnHit;
    public float step;
    public string explicitId = "";
    public int charactersAmount;

    public GateType GateType => gateType;

    public OperationType OperationType => operationType;

    public float NumericalValue => numericalValue;

    public bool UpdateOnHit => updateOnHit;

    public float Step => step;

    public string ExplicitId => explicitId;

    public int CharactersAmount => charactersAmount;

    /// <summary>
    /// Both gift flags are computed from gateType, so they follow it when it changes and are never
    /// true together.
    /// </summary>
    public bool GivesWeapon => gateType == GateType.GiveWeapon;

    public bool GivesCharacter => gateType == GateType.GiveCharacter;
}
