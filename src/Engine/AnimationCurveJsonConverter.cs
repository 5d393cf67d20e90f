/*
 * Turns a curve into a JSON array of key objects and back, one forward pass each way. Reading
 * gathers the keys in a list and leaves sorting to the curve's constructor, so they may be stored
 * in any order.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Reads and writes an <see cref="AnimationCurve"/> as an array of keys.</summary>
public sealed class AnimationCurveJsonConverter : JsonConverter<AnimationCurve>
{
    public override AnimationCurve? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A curve is an array of keys.");
        var keys = new List<Keyframe>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A curve key is an object with \"time\" and \"value\".");
            // Nullable so that a missing time or value is told apart from a real 0; a missing
            // tangent just stays flat at 0.
            float? time = null, value = null;
            float inTangent = 0f, outTangent = 0f;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "time": time = reader.GetSingle(); break;
                    case "value": value = reader.GetSingle(); break;
                    case "inTangent": inTangent = reader.GetSingle(); break;
                    case "outTangent": outTangent = reader.GetSingle(); break;
                    // Steps over a whole nested object or array; otherwise its inner end token
                    // would close this key early.
                    default: reader.Skip(); break;
                }
            }
            if (time is null || value is null) throw new JsonException("A curve key needs both \"time\" and \"value\".");
            // Tangents are left out of this check because an infinite one is legal: Evaluate then
            // holds the earlier key's value.
            if (!float.IsFinite(time.Value) || !float.IsFinite(value.Value)) throw new JsonException("A curve key's time and value must be finite numbers.");
            keys.Add(new Keyframe(time.Value, value.Value, inTangent, outTangent));
        }
        // An empty array is accepted and gives a curve that evaluates to 0.
        return new AnimationCurve([.. keys]);
    }

    public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        // Keys come out in time order, as the constructor sorted them.
        for (var i = 0; i < value.Length; i++)
        {
            var k = value.Keys[i];
            writer.WriteStartObject();
            writer.WriteNumber("time", k.Time);
            writer.WriteNumber("value", k.Value);
            writer.WriteNumber("inTangent", k.InTangent);
            writer.WriteNumber("outTangent", k.OutTangent);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }
}
