/*
 * Converts a gate's authoring values to and from its placed record. The component keeps a weapon
 * id and a character id, while the record has a single explicitId, so saving picks one by gate
 * type and reading fills both. Changes that affect the preview raise needToUpdateVisuals for the
 * authoring tool.
 */
namespace Corvel.LevelEditor;

/// <summary>Authoring values of a gate. The weapon and the character given are kept apart; the record holds one of them.</summary>
public sealed class SavableGate : AbstractSavable
{
    public GateType gateType;
    public OperationType operationType;
    public float numericalValue = 1f;
    public bool updateOnHit = true;
    public float step = 0.1f;
    public string weaponId = "default_gun";
    public string characterId = "default_character";
    public int charactersAmount = 1;
    /// <summary>
    /// Lives on the component only: the record does not carry it, so CopyTo leaves the target's own
    /// value in place.
    /// </summary>
    public bool isNumerical;
    /// <summary>
    /// Raised on creation, after a record is read, and by the setters that touch displayed values.
    /// Writing a public field directly does not raise it.
    /// </summary>
    public bool needToUpdateVisuals;

    public override IPlacedKind PlacedKind => LevelObjectKinds.Gate;

    public GateType GateType
    {
        get => gateType;
        set => gateType = value;
    }

    public OperationType OperationType
    {
        get => operationType;
        set
        {
            operationType = value;
            needToUpdateVisuals = true;
        }
    }

    public float NumericalValue
    {
        get => numericalValue;
        set
        {
            numericalValue = value;
            needToUpdateVisuals = true;
        }
    }

    public bool UpdateOnHit
    {
        get => updateOnHit;
        set
        {
            updateOnHit = value;
            needToUpdateVisuals = true;
        }
    }

    public float Step
    {
        get => step;
        set
        {
            step = value;
            needToUpdateVisuals = true;
        }
    }

    /// <summary>The weapon id for a weapon gate, else the character id; writing sets both.</summary>
    public string ExplicitId
    {
        // With weaponId "a" and characterId "b", a GiveWeapon gate yields "a" and any other type
        // yields "b", including types that give neither.
        get => gateType == GateType.GiveWeapon ? weaponId : characterId;
        set
        {
            weaponId = value ?? "";
            characterId = value ?? "";
            needToUpdateVisuals = true;
        }
    }

    public string WeaponId
    {
        get => weaponId;
        set
        {
            weaponId = value ?? "";
            needToUpdateVisuals = true;
        }
    }

    public string CharacterId
    {
        get => characterId;
        set
        {
            characterId = value ?? "";
            needToUpdateVisuals = true;
        }
    }

    public int CharactersAmount
    {
        get => charactersAmount;
        set
        {
            charactersAmount = value;
            needToUpdateVisuals = true;
        }
    }

    public bool IsNumerical
    {
        get => isNumerical;
        set => isNumerical = value;
    }

    public bool IsWeapon => gateType == GateType.GiveWeapon;

    public bool IsCharacter => gateType == GateType.GiveCharacter;

    protected override void OnCreated() => needToUpdateVisuals = true;

    /// <summary>Hook for authoring tools; the game does nothing here.</summary>
    public void UpdateGateVisuals()
    {
    }

    /// <summary>Hook for authoring tools; the game does nothing here.</summary>
    public void SetDefaultID()
    {
    }

    /// <summary>
    /// Only the id chosen by ExplicitId reaches the record. The other one is dropped, so a save and
    /// reload does not bring it back.
    /// </summary>
    protected override void WriteTo(AbstractLevelData record)
    {
        var gate = (GateLevelData)record;
        gate.gateType = gateType;
        gate.operationType = operationType;
        gate.numericalValue = numericalValue;
        gate.updateOnHit = updateOnHit;
        gate.step = step;
        gate.explicitId = ExplicitId;
        gate.charactersAmount = charactersAmount;
    }

    protected override void ReadFields(AbstractLevelData record)
    {
        var gate = (GateLevelData)record;
        gateType = gate.gateType;
        operationType = gate.operationType;
        numericalValue = gate.numericalValue;
        updateOnHit = gate.updateOnHit;
        step = gate.step;
        // The record does not say which id it held, so both fields take it. After reading "a",
        // switching the gate type still gives "a" until one of the ids is changed.
        weaponId = gate.explicitId;
        characterId = gate.explicitId;
        charactersAmount = gate.charactersAmount;
        // The fields above are assigned directly, bypassing the setters, so the flag has to be
        // raised here.
        needToUpdateVisuals = true;
    }
}
