using System.Globalization;

namespace Corvel;

/// <summary>The compact money text: 999, 1.05K, 12.5K, 123K, 2.15B.</summary>
public static class CurrencyHelper
{
    private static readonly string[] Digits = ["", "K", "M", "B", "T", "Qa"];

    public static string GetDigits(int index) => index >= 0 && index < Digits.Length ? Digits[index] : "";

    /// <summary>The longest text <see cref="Write"/> produces fits in this many characters.</summary>
    public const int MAX_LENGTH = 64;

    // Texts of amounts met before, so that a counter following the wallet finds them made: amounts over a thousand
    // share their text with their neighbours ("1.05K"), and neighbours share one string.
    private static readonly Dictionary<int, string> texts = new();

    /// <summary>Amounts a level's money can pass through that get their texts when it is laid.</summary>
    public const int WARMED_AHEAD = 2000;

    /// <summary>
    /// The most texts kept. A long session passes through ever higher amounts; when the cache would grow past this,
    /// it starts again (keeping its room), so it never holds more than the last few levels' amounts.
    /// </summary>
    public const int MAX_CACHED = 4 * WARMED_AHEAD;

    internal static int CachedCount => texts.Count;

    /// <summary><see cref="Format"/>'s text, made once per amount.</summary>
    public static string Text(int value)
    {
        if (texts.TryGetValue(value, out var text)) return text;
        text = Format(value);
        if (texts.Count >= MAX_CACHED) texts.Clear();
        texts[value] = text;
        return text;
    }

    /// <summary>Makes the texts of the <paramref name="count"/> amounts from <paramref name="first"/> on.</summary>
    public static void WarmTexts(int first, int count)
    {
        if (first < 0) first = 0;
        count = (int)Math.Clamp(Math.Min(count, (long)int.MaxValue - first), 0, MAX_CACHED);
        if (texts.Count + count > MAX_CACHED) texts.Clear();
        texts.EnsureCapacity(texts.Count + count);
        Span<char> buffer = stackalloc char[MAX_LENGTH];
        string? previous = null;
        for (var value = first; value - first < count; value++)
        {
            if (texts.TryGetValue(value, out var known))
            {
                previous = known;
                continue;
            }
            var written = Write(value, buffer);
            var text = previous is not null && buffer[..written].SequenceEqual(previous) ? previous : new string(buffer[..written]);
            texts[value] = text;
            previous = text;
        }
    }

    public static string Format(int value)
    {
        if (value < 1000) return value.ToString(CultureInfo.CurrentCulture); // small numbers come from the runtime's cache
        Span<char> buffer = stackalloc char[MAX_LENGTH];
        return new string(buffer[..Write(value, buffer)]);
    }

    /// <summary>Writes the text <see cref="Format"/> returns into <paramref name="destination"/> and answers its length.</summary>
    public static int Write(int value, Span<char> destination)
    {
        int written;
        if (value < 1000)
        {
            value.TryFormat(destination, out written, default, CultureInfo.CurrentCulture);
            return written;
        }
        var m = (float)value;
        var k = 0;
        while (m >= 1000f)
        {
            m /= 1000f;
            k++;
        }
        if (m >= 100f)
        {
            MathF.Floor(m).TryFormat(destination, out written, "F0", CultureInfo.CurrentCulture);
        }
        else if (m >= 10f)
        {
            Math.Round((double)m, 1, MidpointRounding.ToEven).TryFormat(destination, out written, "F1", CultureInfo.CurrentCulture);
            if (destination[written - 1] == '0') written -= 2;
        }
        else
        {
            Math.Round((double)m, 2, MidpointRounding.ToEven).TryFormat(destination, out written, "F2", CultureInfo.CurrentCulture);
            if (destination[written - 1] == '0')
            {
                written--;
                if (destination[written - 1] == '0') written -= 2;
            }
        }
        var digits = GetDigits(k);
        digits.AsSpan().CopyTo(destination[written..]);
        return written + digits.Length;
    }
}
