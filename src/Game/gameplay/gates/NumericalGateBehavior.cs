using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// A gate that shows an operation and a number and changes a squad stat by it, or adds money. Set to update on
/// hit, every bullet moves its value towards the player's favour, so a losing gate can be shot until it wins.
/// </summary>
public class NumericalGateBehavior : GateBehavior
{
    public SegmentText? valueText;

    /// <summary>Names the stat the gate changes.</summary>
    public SegmentText? titleText;

    /// <summary>Shown on gates whose value the squad's bullets change.</summary>
    public SceneObject? updateOnHitVisuals;
    public MeshRenderer? backImage;
    public MeshRenderer? titleBackImage;
    public SceneObject? positiveVisuals;
    public SceneObject? negativeVisuals;
    public Color positiveBackColor = ModelPalette.Positive;
    public Color negativeBackColor = ModelPalette.Negative;
    public Color positiveTitleColor = ModelPalette.Positive.WithAlpha(1f);
    public Color negativeTitleColor = ModelPalette.Negative.WithAlpha(1f);

    public OperationType OperationType { get; protected set; }

    public float Value { get; protected set; }

    public bool UpdateOnHit { get; protected set; }

    public float Step { get; protected set; }

    public bool IsPositive => BoosterHelper.IsPositive(OperationType);

    public override void Init(AbstractLevelData data)
    {
        base.Init(data);
        if (Data is null || !IsInited) return;
        OperationType = Data.operationType;
        Value = Data.numericalValue;
        UpdateOnHit = Data.updateOnHit;
        Step = Data.step;
        if (titleText is not null) titleText.Text = GetTitle(Data.gateType);
        updateOnHitVisuals?.SetActive(UpdateOnHit);
        UpdateVisuals();
        UpdateText();
        UpdateValue(0f);
        if (UpdateOnHit) ReserveValueCells();
    }

    /// <summary>The characters a value shot up by hits is given cells for in advance (a sign and "1000.5").</summary>
    public const int RESERVED_VALUE_CELLS = 7;

    // Hits rewrite the value text during play; its bars are made now so that a hit creates none.
    private void ReserveValueCells()
    {
        if (valueText is null) return;
        Span<char> characters = stackalloc char[13];
        "0123456789.".AsSpan().CopyTo(characters);
        var symbol = BoosterHelper.GetSymbol(OperationType);
        var turned = BoosterHelper.GetSymbol(OperationType switch
        {
            OperationType.Minus => OperationType.Plus,
            OperationType.Divide => OperationType.Multiply,
            _ => OperationType,
        });
        var length = 11;
        if (symbol.Length == 1) characters[length++] = symbol[0];
        if (turned.Length == 1) characters[length++] = turned[0];
        valueText.Reserve(RESERVED_VALUE_CELLS, characters[..length]);
    }

    public static string GetTitle(GateType type) => type switch
    {
        GateType.Health => "HEALTH",
        GateType.Damage => "DAMAGE",
        GateType.FireRate => "FIRE RATE",
        GateType.Range => "RANGE",
        GateType.Money => "MONEY",
        _ => "",
    };

    public override void GetHit(float damage, Vector3 hitPoint, float gunModifier)
    {
        base.GetHit(damage, hitPoint, gunModifier);
        if (UpdateOnHit && IsInited) UpdateValue(Step * gunModifier);
    }

    /// <summary>Moves the value by <paramref name="step"/> in the player's favour, turning a losing gate into a winning one when it crosses over.</summary>
    public void UpdateValue(float step)
    {
        var operation = OperationType;
        var value = Value;
        var turned = Advance(ref operation, ref value, step);
        OperationType = operation;
        Value = value;
        if (turned) UpdateVisuals();
        UpdateText();
    }

    /// <summary>One change of value by <paramref name="step"/>; true when the operation turned from losing to winning.</summary>
    public static bool Advance(ref OperationType operation, ref float value, float step)
    {
        if (operation is OperationType.Minus or OperationType.Divide) value -= step;
        else value += step;

        var turned = false;
        if (operation == OperationType.Minus && value <= 0f)
        {
            value = step;
            operation = OperationType.Plus;
            turned = true;
        }
        if (operation == OperationType.Divide && value < 1f)
        {
            value = step;
            operation = OperationType.Multiply;
            turned = true;
        }
        if (operation is OperationType.Multiply or OperationType.Divide && value < 1f) value = 1f;
        return turned;
    }

    /// <summary>The value as the gate shows it ("X2", "+1.2", "-10").</summary>
    public virtual string GetValueText() => BoosterHelper.GetValueText(OperationType, Value);

    /// <summary>
    /// Shows the text of <see cref="GetValueText"/> on the value label, written straight into it without making a
    /// string, as hits change it in play: a gate that shows another text overrides both.
    /// </summary>
    public virtual void UpdateText()
    {
        valueText?.SetValueText(OperationType, Value);
    }

    protected void UpdateVisuals()
    {
        var positive = IsPositive;
        positiveVisuals?.SetActive(positive);
        negativeVisuals?.SetActive(!positive);
        if (backImage is not null) backImage.Material.Color = positive ? positiveBackColor : negativeBackColor;
        if (titleBackImage is not null) titleBackImage.Material.Color = positive ? positiveTitleColor : negativeTitleColor;
    }

    public override void Apply(PlayerBehavior squad)
    {
        base.Apply(squad);
        var data = Data;
        if (data is null) return;
        if (!BoosterHelper.ApplyStat(squad, data.gateType, new StatModifier(OperationType, Value))
            && data.gateType == GateType.Money && CurrencyController.IsInitialized)
            CurrencyController.Add(CurrencyType.Money, MoneyAmount(Value));
        GameplayCues.PlaySound(IsGain(data.gateType) ? GameplayCues.SOUND_BUFF : GameplayCues.SOUND_DEBUFF);
    }

    /// <summary>The coins a money gate of this value pays: the value rounded half to even.</summary>
    public static int MoneyAmount(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    // A gate that subtracts or divides is a loss even though its value is positive; money ignores the operation.
    private bool IsGain(GateType type) => type switch
    {
        GateType.GiveCharacter or GateType.GiveWeapon => true,
        GateType.Money => Value >= 0f,
        _ => IsPositive && Value >= 0f,
    };

    public override void PlayParticle()
    {
        if (IsPositive) base.PlayParticle();
    }
}
