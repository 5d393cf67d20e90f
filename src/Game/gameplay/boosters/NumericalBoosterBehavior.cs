using Engine;

namespace Corvel;

/// <summary>A booster that shows an operation and a number and changes a squad stat by it.</summary>
public class NumericalBoosterBehavior : BoosterBehavior
{
    public SegmentText? valueText;
    public SceneObject? positiveVisuals;
    public SceneObject? negativeVisuals;

    public OperationType OperationType { get; protected set; }

    public float Value { get; protected set; }

    public bool IsPositive => BoosterHelper.IsPositive(OperationType);

    public override void Init(AbstractLevelData data)
    {
        if (data is not BoosterLevelData booster)
        {
            World.Log.Error("You are trying to init BoosterBehavior with the wrong data!");
            return;
        }
        OperationType = booster.operationType;
        Value = booster.numericalValue;
        base.Init(data);
    }

    protected override void Init()
    {
        base.Init();
        UpdateVisuals();
        UpdateText();
    }

    public virtual void UpdateVisuals()
    {
        positiveVisuals?.SetActive(IsPositive);
        negativeVisuals?.SetActive(!IsPositive);
    }

    /// <summary>The value as the booster shows it ("X2", "+1.2", "-10").</summary>
    public virtual string GetValueText() => BoosterHelper.GetValueText(OperationType, Value);

    /// <summary>
    /// Shows the text of <see cref="GetValueText"/> on the value label, written straight into it without making a
    /// string: a booster that shows another text overrides both.
    /// </summary>
    public virtual void UpdateText()
    {
        valueText?.SetValueText(OperationType, Value);
    }

    public override void Apply(PlayerBehavior squad)
    {
        var data = BoosterData;
        if (data is null) return;
        BoosterHelper.ApplyStat(squad, BoosterHelper.StatOf(data.boosterType), new StatModifier(OperationType, Value));
    }
}
