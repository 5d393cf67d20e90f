using System.Globalization;

namespace Corvel;

/// <summary>The compact money text: 999, 1.05K, 12.5K, 123K, 2.15B.</summary>
public static class CurrencyHelper
{
    private static readonly string[] Digits = ["", "K", "M", "B", "T", "Qa"];

    public static string GetDigits(int index) => index >= 0 && index < Digits.Length ? Digits[index] : "";

    public static string Format(int value)
    {
        if (value < 1000) return value.ToString(CultureInfo.CurrentCulture);
        var m = (float)value;
        var k = 0;
        while (m >= 1000f)
        {
            m /= 1000f;
            k++;
        }
        string text;
        if (m >= 100f)
        {
            text = MathF.Floor(m).ToString("F0", CultureInfo.CurrentCulture);
        }
        else if (m >= 10f)
        {
            text = Math.Round((double)m, 1, MidpointRounding.ToEven).ToString("F1", CultureInfo.CurrentCulture);
            if (text[^1] == '0') text = text[..^2];
        }
        else
        {
            text = Math.Round((double)m, 2, MidpointRounding.ToEven).ToString("F2", CultureInfo.CurrentCulture);
            if (text[^1] == '0')
            {
                text = text[..^1];
                if (text[^1] == '0') text = text[..^2];
            }
        }
        return text + GetDigits(k);
    }
}
