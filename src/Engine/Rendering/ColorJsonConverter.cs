/*
 * Converts colours to and from JSON for System.Text.Json. Read takes hex text or a number array,
 * but Write emits only the four-number array, so a colour loaded from hex is saved in array form.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Rendering;

/// <summary>Reads a colour as "#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] with components in 0..1.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            if (Color.TryParseHex(text, out var c)) return c;
            throw new JsonException($"\"{text}\" is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\".");
        }
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A colour is a \"#RRGGBB\" text or an array [r, g, b, a].");
        Span<float> v = stackalloc float[4];
        // Alpha starts at 1, so [0.2, 0.4, 0.6] reads as opaque; a fourth number replaces it.
        v[3] = 1f;
        var n = 0;
        // Ends on the EndArray token, where the serializer requires a converter to leave the
        // reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Checking the count before storing makes a fifth element throw JsonException instead
            // of overrunning the span.
            if (n >= 4 || reader.TokenType != JsonTokenType.Number) throw new JsonException("A colour array holds three or four numbers.");
            v[n++] = reader.GetSingle();
        }
        if (n < 3) throw new JsonException("A colour array holds three or four numbers.");
        return new Color(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }
}
