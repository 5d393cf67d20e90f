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

    /// <summary>What taking the gate now would be worth, read live (a numerical gate's value changes as it is shot).</summary>
    public static float Of(GateBehavior gate)
    {
        var data = gate.Data;
        if (data is null) return 0f;
        if (gate is NumericalGateBehavior numerical) return Of(data.gateType, numerical.OperationType, numerical.Value, data.charactersAmount);
        return Of(data.gateType, data.operationType, data.numericalValue, data.charactersAmount);
    }

    /// <summary>
    /// What the gate would be worth after <paramref name="hits"/> more bullets from a gun of damage multiplier
    /// <paramref name="gunModifier"/> (its live worth when it does not change on hits).
    /// </summary>
    public static float AfterHits(NumericalGateBehavior gate, int hits, float gunModifier)
    {
        var data = gate.Data;
        if (data is null) return 0f;
        var operation = gate.OperationType;
        var value = gate.Value;
        if (gate.UpdateOnHit)
        {
            for (var i = 0; i < hits; i++) NumericalGateBehavior.Advance(ref operation, ref value, gate.Step * gunModifier);
        }
        return Of(data.gateType, operation, value, data.charactersAmount);
    }
}
