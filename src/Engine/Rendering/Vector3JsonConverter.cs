using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Rendering;

/// <summary>
/// Reads a vector as [x, y, z] (and, where <see cref="allowsSingleNumber"/>, a single number for all three);
/// writes [x, y, z]. A malformed vector fails with the reader's own wording, so that a message names the rule
/// the way its file's authors know it.
/// </summary>
public sealed class Vector3JsonConverter(bool allowsSingleNumber = true, string? shapeMessage = null) : JsonConverter<Vector3>
{
    private readonly bool allowsSingleNumber = allowsSingleNumber;
    private readonly string notAnArray = shapeMessage ?? "A vector is an array [x, y, z].";
    private readonly string notThreeNumbers = shapeMessage ?? "A vector array holds three numbers.";

    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (allowsSingleNumber && reader.TokenType == JsonTokenType.Number) return new Vector3(reader.GetSingle());
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException(notAnArray);
        Span<float> v = stackalloc float[3];
        var n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (n >= 3 || reader.TokenType != JsonTokenType.Number) throw new JsonException(notThreeNumbers);
            v[n++] = reader.GetSingle();
        }
        if (n != 3) throw new JsonException(notThreeNumbers);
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
