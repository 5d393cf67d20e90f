/*
 * Holds the two ends of a random number choice, used for settings such as lifetime, speed and
 * size. Pick draws from the generator of the calling effect, and the nested converter reads either
 * a plain number or a pair.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Rendering;

/// <summary>A value picked at random between <see cref="Min"/> and <see cref="Max"/>; JSON: a number or [min, max].</summary>
[JsonConverter(typeof(JsonConverter))]
public readonly record struct ParticleRange(float Min, float Max)
{
    public static ParticleRange Constant(float value) => new(value, value);

    /// <summary>
    /// Equal ends draw nothing from the generator. The ends need not be in order: (3, 1) gives 3 -
    /// 2 * r, from 3 down towards 1.
    /// </summary>
    internal float Pick(ref ParticleRandom random) => Min == Max ? Min : Min + (Max - Min) * random.NextFloat();

    /// <summary>
    /// Lets settings be given a plain number, such as a lifetime of 1f.
    /// </summary>
    public static implicit operator ParticleRange(float value) => new(value, value);

    internal sealed class JsonConverter : JsonConverter<ParticleRange>
    {
        public override ParticleRange Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number) return Constant(reader.GetSingle());
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A range is a number or an array [min, max].");
            Span<float> v = stackalloc float[2];
            var n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The count is checked before the store, so a third number throws this error
                // rather than overrunning the two-element span.
                if (n >= 2 || reader.TokenType != JsonTokenType.Number) throw new JsonException("A range array holds two numbers [min, max].");
                v[n++] = reader.GetSingle();
            }
            if (n != 2) throw new JsonException("A range array holds two numbers [min, max].");
            return new ParticleRange(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, ParticleRange value, JsonSerializerOptions options)
        {
            // A constant is also written as a pair, which Read turns back into equal ends.
            writer.WriteStartArray();
            writer.WriteNumberValue(value.Min);
            writer.WriteNumberValue(value.Max);
            writer.WriteEndArray();
        }
    }
}
