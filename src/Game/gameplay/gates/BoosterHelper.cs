using System.Globalization;

namespace Corvel;

/// <summary>The operation helpers shared by gates and boosters.</summary>
public static class BoosterHelper
{
    /// <summary>Plus and Minus swap, Multiply and Divide swap; anything else is returned unchanged.</summary>
    public static OperationType RevertOperation(OperationType operation) => operation switch
    {
        OperationType.Plus => OperationType.Minus,
        OperationType.Minus => OperationType.Plus,
        OperationType.Multiply => OperationType.Divide,
        OperationType.Divide => OperationType.Multiply,
        _ => operation,
    };

    public static string GetSymbol(OperationType operation) => operation switch
    {
        OperationType.Plus => "+",
        OperationType.Minus => "-",
        OperationType.Multiply => "X",
        OperationType.Divide => "/",
        _ => "",
    };

    /// <summary>The value rounded half to even to one decimal place (× 10, round, ÷ 10).</summary>
    public static float RoundToOneDecimal(float value) => MathF.Round(value * 10f, MidpointRounding.ToEven) / 10f;

    /// <summary>The symbol, then the value at one decimal without trailing zeros: "X2", "+1.2", "-10".</summary>
    public static string GetValueText(OperationType operation, float value)
    {
        Span<char> buffer = stackalloc char[48];
        return new string(buffer[..WriteValueText(operation, value, buffer)]);
    }

    /// <summary>Writes the value text into <paramref name="destination"/> (48 characters hold any float) and answers its length.</summary>
    public static int WriteValueText(OperationType operation, float value, Span<char> destination)
    {
        var symbol = GetSymbol(operation);
        symbol.AsSpan().CopyTo(destination);
        var rounded = RoundToOneDecimal(value);
        if (rounded == 0f) rounded = 0f; // no "-0"
        rounded.TryFormat(destination[symbol.Length..], out var written, "0.#", CultureInfo.InvariantCulture);
        return symbol.Length + written;
    }

    public static bool IsPositive(OperationType operation) => operation is OperationType.Plus or OperationType.Multiply;

    /// <summary>
    /// Changes the squad stat that <paramref name="stat"/> names by <paramref name="modifier"/>: health is healed or
    /// hurt at once, damage, fire rate and range take the modifier into their folds. False for a type that names
    /// no squad stat (gifts, money).
    /// </summary>
    public static bool ApplyStat(PlayerBehavior squad, GateType stat, StatModifier modifier)
    {
        switch (stat)
        {
            case GateType.Health:
                squad.AddHealth(modifier);
                return true;
            case GateType.Damage:
                squad.RegisterDamageModifier(modifier);
                return true;
            case GateType.FireRate:
                squad.RegisterFireRateModifier(modifier);
                return true;
            case GateType.Range:
                squad.RegisterRangeModifier(modifier);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The gate type of the same name: booster types are the gate types without money, under the same values.</summary>
    public static GateType StatOf(BoosterType type) => (GateType)(int)type;
}
