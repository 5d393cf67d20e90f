/*
 * Maps a time to a multiplier by straight lines between sorted keys. ParticleSystem evaluates it
 * at a particle's birth and on each later step with age over lifetime, and multiplies the start
 * size by the result. The nested converter builds curves through the same constructor, so keys
 * read from JSON are sorted too.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Rendering;

/// <summary>
/// A piecewise-linear curve over a normalised time 0..1 (a multiplier over a particle's life). JSON: an
/// array of [time, value] pairs.
/// </summary>
[JsonConverter(typeof(JsonConverter))]
public sealed class ParticleCurve
{
    /// <summary>
    /// Parallel to the values array, sorted ascending and never empty; Evaluate reads the first and
    /// last entries without checking.
    /// </summary>
    private readonly float[] times;
    private readonly float[] values;

    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        // No keys means a constant 1, which leaves the multiplied value unchanged.
        if (keys.Length == 0) keys = [(0f, 1f)];
        // Sorting a copy leaves the caller's array in its own order.
        var sorted = ((float, float)[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Item1.CompareTo(b.Item1));
        times = new float[sorted.Length];
        values = new float[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].Item1;
            values[i] = sorted[i].Item2;
        }
    }

    public static ParticleCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public int KeyCount => times.Length;

    public float Evaluate(float t)
    {
        if (t <= times[0]) return values[0];
        var last = times.Length - 1;
        if (t >= times[last]) return values[last];
        for (var i = 1; i <= last; i++)
        {
            // Stops at the first key at or after t. With keys at 0, 0.5, 0.5 and 1, a t of 0.5
            // gives the value of the first 0.5 key and anything just above starts from the second,
            // so a repeated time makes a step.
            if (t > times[i]) continue;
            var span = times[i] - times[i - 1];
            var k = span <= 0f ? 1f : (t - times[i - 1]) / span;
            return values[i - 1] + (values[i] - values[i - 1]) * k;
        }
        return values[last];
    }

    internal sealed class JsonConverter : JsonConverter<ParticleCurve>
    {
        public override ParticleCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A curve is an array of [time, value] pairs.");
            var keys = new List<(float, float)>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A curve key is a pair [time, value].");
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number) throw new JsonException("A curve key is a pair [time, value].");
                var t = reader.GetSingle();
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number) throw new JsonException("A curve key is a pair [time, value].");
                var v = reader.GetSingle();
                reader.Read();
                if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("A curve key is a pair [time, value].");
                keys.Add((t, v));
            }
            // Stricter than the constructor, which accepts an empty list.
            if (keys.Count == 0) throw new JsonException("A curve needs at least one key.");
            return new ParticleCurve([.. keys]);
        }

        public override void Write(Utf8JsonWriter writer, ParticleCurve value, JsonSerializerOptions options)
        {
            // Keys come out in time order, which may differ from the order they were given in.
            writer.WriteStartArray();
            for (var i = 0; i < value.KeyCount; i++)
            {
                writer.WriteStartArray();
                writer.WriteNumberValue(value.times[i]);
                writer.WriteNumberValue(value.values[i]);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
        }
    }
}
