using System.Globalization;
using System.Text;

namespace NorvikSDK;

/// <summary>A minimal writer of flat JSON objects.</summary>
public static class Json
{
    /// <summary>
    /// One compact JSON object from alternating keys and values. Keys are written as they are; text values
    /// are quoted with backslashes, quotes, line feeds and carriage returns escaped; null, booleans and other
    /// values in their plain form.
    /// </summary>
    public static string Object(params object?[] keyValuePairs)
    {
        if (keyValuePairs.Length % 2 != 0) throw new ArgumentException("Keys and values must come in pairs.", nameof(keyValuePairs));
        var text = new StringBuilder();
        text.Append('{');
        for (var i = 0; i < keyValuePairs.Length; i += 2)
        {
            if (i > 0) text.Append(',');
            text.Append('"').Append(keyValuePairs[i]).Append("\":");
            switch (keyValuePairs[i + 1])
            {
                case null:
                    text.Append("null");
                    break;
                case string s:
                    text.Append('"').Append(Escape(s)).Append('"');
                    break;
                case bool b:
                    text.Append(b ? "true" : "false");
                    break;
                case IFormattable f:
                    text.Append(f.ToString(null, CultureInfo.InvariantCulture));
                    break;
                case var other:
                    text.Append(other);
                    break;
            }
        }
        text.Append('}');
        return text.ToString();
    }

    private static string Escape(string value) =>
        value.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n").Replace("\r", "\\r");
}
