namespace Corvel;

/// <summary>
/// One arithmetic change of a stat. Lists of modifiers are folded in registration order. A value, so taking a
/// gate or a booster makes no object.
/// </summary>
public record struct StatModifier
{
    public OperationType operationType;
    public float modifier;

    public StatModifier(OperationType operationType, float modifier)
    {
        this.operationType = operationType;
        this.modifier = modifier;
    }

    public readonly float ApplyValue(float value) => operationType switch
    {
        OperationType.Plus => value + modifier,
        OperationType.Minus => value - modifier,
        OperationType.Multiply => value * modifier,
        OperationType.Divide => modifier == 0f ? value : value / modifier, // a divide-by-zero gate leaves the stat as it is
        _ => value,
    };

    public static StatModifier Plus(float value) => new(OperationType.Plus, value);

    public static StatModifier Multiply(float value) => new(OperationType.Multiply, value);

    /// <summary>Folds <paramref name="modifiers"/> in order, starting from <paramref name="start"/>.</summary>
    public static float Fold(float start, List<StatModifier> modifiers)
    {
        var v = start;
        for (var i = 0; i < modifiers.Count; i++) v = modifiers[i].ApplyValue(v);
        return v;
    }

    public override readonly string ToString() => $"{operationType} {modifier}";
}
