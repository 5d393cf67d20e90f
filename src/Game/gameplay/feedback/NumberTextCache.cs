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

    /// <summary>Room made up front, so that the table does not grow while a level is played.</summary>
    public const int INITIAL_CAPACITY = 4096;

    private static readonly Dictionary<Key, string> texts = new(INITIAL_CAPACITY);

    /// <summary><paramref name="prefix"/> followed by <paramref name="value"/> in <paramref name="format"/>, invariant culture.</summary>
    public static string Get(string prefix, float value, string format) =>
        Get(new Key(prefix, format, BitConverter.SingleToInt32Bits(value), false), value);

    /// <inheritdoc cref="Get(string, float, string)"/>
    public static string Get(string prefix, double value, string format) =>
        Get(new Key(prefix, format, BitConverter.DoubleToInt64Bits(value), true), value);

    private static string Get<T>(Key key, T value) where T : ISpanFormattable
    {
        if (texts.TryGetValue(key, out var text)) return text;
        Span<char> digits = stackalloc char[64];
        text = value.TryFormat(digits, out var written, key.Format, CultureInfo.InvariantCulture)
            ? string.Concat(key.Prefix.AsSpan(), digits[..written])
            : key.Prefix + value.ToString(key.Format, CultureInfo.InvariantCulture);
        if (texts.Count < CAPACITY) texts[key] = text;
        return text;
    }

    /// <summary>
    /// Makes the texts of <paramref name="prefix"/> and every tenth from 0.1 to <paramref name="lastTenths"/> / 10
    /// (the floats k / 10f) now, while a level is laid, so that showing them later builds nothing.
    /// </summary>
    public static void WarmTenths(string prefix, int lastTenths, string format)
    {
        for (var k = 1; k <= lastTenths; k++) Get(prefix, k / 10f, format);
    }

    /// <summary>Makes the texts of <paramref name="prefix"/> and every whole number from 0 to <paramref name="last"/> now (doubles).</summary>
    public static void WarmWholeNumbers(string prefix, int last, string format)
    {
        for (var n = 0; n <= last; n++) Get(prefix, (double)n, format);
    }

    public static int Count => texts.Count;

    private readonly record struct Key(string Prefix, string Format, long Bits, bool IsDouble);
}
