/*
 * Holds the two ends of a random colour choice and reads and writes them as JSON.
 * ParticleSystem.Emit calls Pick with its own generator to give each new particle its start
 * colour, while the nested converter leaves the parsing of single colours to ColorJsonConverter
 * and only handles the array around them.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Rendering;

/// <summary>A colour picked at random between two colours; JSON: one colour or an array of two.</summary>
[JsonConverter(typeof(JsonConverter))]
public readonly record struct ParticleColorRange(Color Min, Color Max)
{
    public static ParticleColorRange Constant(Color value) => new(value, value);

    /// <summary>
    /// Equal ends return without drawing a number, so a constant colour does not advance the
    /// effect's random sequence.
    /// </summary>
    internal Color Pick(ref ParticleRandom random) => Min == Max ? Min : Color.Lerp(Min, Max, random.NextFloat());

    public static implicit operator ParticleColorRange(Color value) => new(value, value);

    internal sealed class JsonConverter : JsonConverter<ParticleColorRange>
    {
        private static readonly ColorJsonConverter Colors = new();

        public override ParticleColorRange Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String) return Constant(Colors.Read(ref reader, typeof(Color), options));
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A colour range is a colour or an array of two colours.");
            // Either a pair of colours or a single colour written as numbers.
            var copy = reader;
            // The reader is a struct, so advancing the copy peeks at the first element while the
            // real reader stays on the opening bracket, where a colour written as numbers begins.
            copy.Read();
            if (copy.TokenType == JsonTokenType.Number) return Constant(Colors.Read(ref reader, typeof(Color), options));
            reader.Read();
            var a = Colors.Read(ref reader, typeof(Color), options);
            reader.Read();
            // An array of one colour counts as a constant.
            if (reader.TokenType == JsonTokenType.EndArray) return Constant(a);
            var b = Colors.Read(ref reader, typeof(Color), options);
            reader.Read();
            if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("A colour range holds at most two colours.");
            return new ParticleColorRange(a, b);
        }

        public override void Write(Utf8JsonWriter writer, ParticleColorRange value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            Colors.Write(writer, value.Min, options);
            Colors.Write(writer, value.Max, options);
            writer.WriteEndArray();
        }
    }
}
