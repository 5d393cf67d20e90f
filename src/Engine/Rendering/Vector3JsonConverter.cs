using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Rendering;

/// <summary>Reads a vector as [x, y, z], or a single number for all three.</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number) return new Vector3(reader.GetSingle());
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A vector is an array [x, y, z].");
        Span<float> v = stackalloc float[3];
        var n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (n >= 3 || reader.TokenType != JsonTokenType.Number) throw new JsonException("A vector array holds three numbers.");
            v[n++] = reader.GetSingle();
        }
        if (n != 3) throw new JsonException("A vector array holds three numbers.");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
