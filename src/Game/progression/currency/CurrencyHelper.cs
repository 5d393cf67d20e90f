using System.Globalization;

namespace Corvel;

/// <summary>The compact money text: 999, 1.05K, 12.5K, 123K, 2.15B.</summary>
public static class CurrencyHelper
{
    private static readonly string[] Digits = ["", "K", "M", "B", "T", "Qa"];

    public static string GetDigits(int index) => index >= 0 && index < Digits.Length ? Digits[index] : "";

    /// <summary>The longest text <see cref="Write"/> produces fits in this many characters.</summary>
    public const int MAX_LENGTH = 64;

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
