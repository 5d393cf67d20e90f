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
        var rounded = RoundToOneDecimal(value);
        if (rounded == 0f) rounded = 0f; // no "-0"
        return NumberTextCache.Get(GetSymbol(operation), rounded, "0.#");
    }

    public static bool IsPositive(OperationType operation) => operation is OperationType.Plus or OperationType.Multiply;
}
