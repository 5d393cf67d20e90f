namespace Corvel;

/// <summary>How much a gate is worth to the squad, as the bot weighs it: more soldiers first, then firepower.</summary>
public static class GateScore
{
    public const float CHARACTER_WORTH = 4f;
    public const float HEALTH_WEIGHT = 0.3f;

    /// <summary>What a gate that ends the run is worth: less than anything else a row can offer.</summary>
    public const float WIPES_OUT_THE_SQUAD = -1000f;

    public static float Of(GateType type, OperationType operation, float value, int charactersAmount)
    {
        switch (type)
        {
            case GateType.GiveCharacter:
                return CHARACTER_WORTH * Math.Max(1, charactersAmount);
            case GateType.GiveWeapon:
                return 3f;
        }
        var weight = type switch
        {
            GateType.Damage => 2f,
            GateType.FireRate => 2f,
            GateType.Health => HEALTH_WEIGHT,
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

    /// <summary>
    /// The gate's worth to <paramref name="squad"/> as it is now. A health gate heals or hurts every soldier at once
    /// and never past full health, so it is worth the health it really adds or takes on average, less a soldier's
    /// worth for every soldier it kills; one that kills them all is the worst pick there is.
    /// </summary>
    public static float Of(GateType type, OperationType operation, float value, int charactersAmount, PlayerBehavior? squad)
    {
        if (type != GateType.Health || squad is null || squad.Characters.Count == 0) return Of(type, operation, value, charactersAmount);
        var modifier = new StatModifier(operation, value);
        var characters = squad.Characters;
        var change = 0f;
        var killed = 0;
        for (var i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            var health = c.CurrentHealth;
            var after = modifier.ApplyValue(health);
            if (!float.IsFinite(after)) after = 0f;
            after = Math.Clamp(after, 0f, c.Health?.MaxHealth ?? Math.Max(health, after));
            if (after <= 0f) killed++;
            else change += after - health;
        }
        if (killed == characters.Count) return WIPES_OUT_THE_SQUAD;
        return HEALTH_WEIGHT * change / characters.Count - CHARACTER_WORTH * killed;
    }

    /// <summary>What taking the gate now would be worth, read live (a numerical gate's value changes as it is shot).</summary>
    public static float Of(GateBehavior gate)
    {
        var data = gate.Data;
        if (data is null) return 0f;
        var squad = PlayerBehavior.Instance;
        if (gate is NumericalGateBehavior numerical) return Of(data.gateType, numerical.OperationType, numerical.Value, data.charactersAmount, squad);
        return Of(data.gateType, data.operationType, data.numericalValue, data.charactersAmount, squad);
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
        return Of(data.gateType, operation, value, data.charactersAmount, PlayerBehavior.Instance);
    }
}
