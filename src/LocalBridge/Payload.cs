/*
 * Builds the JSON in memory by choosing a writer call from the runtime type of the value, keeping
 * members in the order given. Names are not checked for duplicates, so a repeated name is written
 * twice.
 */
using System.Text;
using System.Text.Json;

namespace LocalBridge;

/// <summary>Writes an event's payload: one compact JSON object from name and value pairs.</summary>
internal static class Payload
{
    public static string Of(params (string Name, object? Value)[] members)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (name, value) in members)
            {
                w.WritePropertyName(name);
                // A string is not an IEnumerable of strings, so it reaches the default case, as
                // does any type not listed: a decimal 1.5 becomes the text "1.5", with a point in
                // every culture.
                switch (value)
                {
                    case null: w.WriteNullValue(); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    case int i: w.WriteNumberValue(i); break;
                    case long l: w.WriteNumberValue(l); break;
                    case double d: w.WriteNumberValue(d); break;
                    case IEnumerable<string> list:
                        w.WriteStartArray();
                        foreach (var s in list) w.WriteStringValue(s);
                        w.WriteEndArray();
                        break;
                    default: w.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        }
        // Must stay after the using block, because disposing the writer flushes its last bytes.
        // GetBuffer may be longer than the content, hence the explicit length.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
