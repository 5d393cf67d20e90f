namespace Corvel;

/// <summary>How much a gate is worth to the squad, as the bot weighs it: more soldiers first, then firepower.</summary>
public static class GateScore
{
    public static float Of(GateType type, OperationType operation, float value, int charactersAmount)
    {
        switch (type)
        {
            case GateType.GiveCharacter:
                return 4f * Math.Max(1, charactersAmount);
            case GateType.GiveWeapon:
                return 3f;
        }
        var weight = type switch
        {
            GateType.Damage => 2f,
            GateType.FireRate => 2f,
            GateType.Health => 0.3f,
            GateType.Range => 0.2f,
            GateType.Money => 0.02f,
            _ => 0f,
        };
        var change = operation switch
        {
            OperationType.Plus => value,
            OperationType.Minus => -value,
            OperationType.Multiply => (value - 1f) * 5f,
            OperationType.Divide => value == 0f ? 0f : -(1f - 1f / value) * 5f,
            _ => 0f,
        };
        return weight * change;
    }

    public static float Of(GateBehavior gate)
    {
        var data = gate.Data;
        if (data is null) return 0f;
        if (gate is NumericalGateBehavior numerical) return Of(data.gateType, numerical.OperationType, numerical.Value, data.charactersAmount);
        return Of(data.gateType, data.operationType, data.numericalValue, data.charactersAmount);
    }
}
