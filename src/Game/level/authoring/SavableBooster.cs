using Engine;

namespace Corvel.LevelEditor;

/// <summary>Authoring values of a booster. The weapon and the character given are kept apart; the record holds one of them.</summary>
public sealed class SavableBooster : AbstractSavable
{
    public BoosterType boosterType;
    public OperationType operationType;
    public float numericalValue = 1f;
    public string characterID = "";
    public string weaponID = "";
    public int charactersAmount = 1;
    public bool isNumerical;
    public bool needToUpdateVisuals;

    /// <summary>Preview objects the authoring tool shows on the booster.</summary>
    public SceneObject? gun;
    public SceneObject? character;

    public override IPlacedKind PlacedKind => LevelObjectKinds.Booster;

    public BoosterType BoosterType
    {
        get => boosterType;
        set => boosterType = value;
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

    public string CharacterID
    {
        get => characterID;
        set
        {
            characterID = value ?? "";
            needToUpdateVisuals = true;
        }
    }

    public string WeaponID
    {
        get => weaponID;
        set
        {
            weaponID = value ?? "";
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

    public bool IsWeapon => boosterType == BoosterType.GiveWeapon;

    public bool IsCharacter => boosterType == BoosterType.GiveCharacter;

    /// <summary>The id the record names: the weapon for a weapon booster, else the character.</summary>
    public string ExplicitId => IsWeapon ? weaponID : characterID;

    protected override void OnCreated() => needToUpdateVisuals = true;

    /// <summary>Hook for authoring tools; the game does nothing here.</summary>
    public void UpdateBoosterVisuals()
    {
    }

    /// <summary>Hook for authoring tools; the game does nothing here.</summary>
    public void SetDefaultID()
    {
    }

    protected override void WriteTo(AbstractLevelData record)
    {
        var booster = (BoosterLevelData)record;
        booster.boosterType = boosterType;
        booster.operationType = operationType;
        booster.numericalValue = numericalValue;
        booster.explicitId = ExplicitId;
        booster.charactersAmount = charactersAmount;
    }

    protected override void ReadFields(AbstractLevelData record)
    {
        var booster = (BoosterLevelData)record;
        boosterType = booster.boosterType;
        operationType = booster.operationType;
        numericalValue = booster.numericalValue;
        weaponID = booster.explicitId;
        characterID = booster.explicitId;
        charactersAmount = booster.charactersAmount;
        needToUpdateVisuals = true;
    }
}
