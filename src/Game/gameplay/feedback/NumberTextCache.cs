using System.Globalization;

namespace Corvel;

/// <summary>
/// The texts of numbers shown on hits (damage numbers, gate values, obstacle health), made once per distinct value
/// and then reused, so a hit does not build a new string every time. A pure function of its arguments.
/// </summary>
public static class NumberTextCache
{
    /// <summary>Distinct texts kept; past this the texts are still right, only built anew each time.</summary>
    public const int CAPACITY = 16384;

    private static readonly Dictionary<Key, string> texts = new();

    /// <summary><paramref name="prefix"/> followed by <paramref name="value"/> in <paramref name="format"/>, invariant culture.</summary>
    public static string Get(string prefix, float value, string format)
    {
        var key = new Key(prefix, format, BitConverter.SingleToInt32Bits(value), false);
        if (texts.TryGetValue(key, out var text)) return text;
        text = prefix + value.ToString(format, CultureInfo.InvariantCulture);
        if (texts.Count < CAPACITY) texts[key] = text;
        return text;
    }

    /// <inheritdoc cref="Get(string, float, string)"/>
    public static string Get(string prefix, double value, string format)
    {
        var key = new Key(prefix, format, BitConverter.DoubleToInt64Bits(value), true);
        if (texts.TryGetValue(key, out var text)) return text;
        text = prefix + value.ToString(format, CultureInfo.InvariantCulture);
        if (texts.Count < CAPACITY) texts[key] = text;
        return text;
    }

    public static int Count => texts.Count;

    private readonly record struct Key(string Prefix, string Format, long Bits, bool IsDouble);
}
