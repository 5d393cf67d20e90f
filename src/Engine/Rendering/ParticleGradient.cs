/*
 * Maps a time to a colour by blending between sorted keys. ParticleSystem multiplies a particle's
 * start colour by the result, at birth with time 0 and then on each step with age over lifetime.
 * The nested converter collects and checks the keys from JSON, leaves the colour values to
 * ColorJsonConverter and passes the list to the public constructor, which sorts and clamps it.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Rendering;

/// <summary>
/// Colour keys over a normalised time 0..1, blended linearly; before the first key and after the last the
/// end keys hold. JSON: an array of { "time": t, "color": "#RRGGBBAA" }.
/// </summary>
[JsonConverter(typeof(JsonConverter))]
public sealed class ParticleGradient
{
    /// <summary>
    /// Parallel to the colours array, ascending, within 0..1 and never empty; Evaluate depends on
    /// this order.
    /// </summary>
    private readonly float[] times;
    private readonly Color[] colors;

    public ParticleGradient(params (float Time, Color Color)[] keys)
    {
        // No keys means constant white.
        if (keys.Length == 0) keys = [(0f, Color.White)];
        var sorted = (ValueTuple<float, Color>[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Item1.CompareTo(b.Item1));
        times = new float[sorted.Length];
        colors = new Color[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            // Clamping after the sort cannot break the order: times of -0.5, 0.5 and 1.5 become 0,
            // 0.5 and 1.
            times[i] = Mathf.Clamp01(sorted[i].Item1);
            colors[i] = sorted[i].Item2;
        }
    }

    /// <summary>A fade from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static ParticleGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public int KeyCount => times.Length;

    public float GetTime(int index) => times[index];

    public Color GetColor(int index) => colors[index];

    public Color Evaluate(float t)
    {
        if (t <= times[0]) return colors[0];
        var last = times.Length - 1;
        if (t >= times[last]) return colors[last];
        for (var i = 1; i <= last; i++)
        {
            if (t > times[i]) continue;
            var span = times[i] - times[i - 1];
            // For keys at 0.2 and 0.6, a t of 0.3 gives 0.1 / 0.4 = 0.25, a quarter of the way to
            // the later colour. The checks above keep t between the two keys, so k needs no
            // clamping in the blend.
            var k = span <= 0f ? 1f : (t - times[i - 1]) / span;
            return Color.LerpUnclamped(colors[i - 1], colors[i], k);
        }
        return colors[last];
    }

    internal sealed class JsonConverter : JsonConverter<ParticleGradient>
    {
        private static readonly ColorJsonConverter Colors = new();

        public override ParticleGradient Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A gradient is an array of { \"time\": t, \"color\": c } keys.");
            var keys = new List<(float, Color)>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A gradient key is an object { \"time\": t, \"color\": c }.");
                // Nullable so that a missing field can be told from a time of 0. The fields may
                // come in either order, and a repeated one overwrites the earlier value.
                float? time = null;
                Color? color = null;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    // The reader is on a property name here; the next Read moves it to the value
                    // that the branches below consume.
                    var name = reader.GetString();
                    reader.Read();
                    if (string.Equals(name, "time", StringComparison.OrdinalIgnoreCase)) time = reader.GetSingle();
                    else if (string.Equals(name, "color", StringComparison.OrdinalIgnoreCase)) color = Colors.Read(ref reader, typeof(Color), options);
                    else throw new JsonException($"A gradient key has no field \"{name}\".");
                }
                if (time is null || color is null) throw new JsonException("A gradient key needs both \"time\" and \"color\".");
                keys.Add((time.Value, color.Value));
            }
            // The constructor would turn an empty list into white, so it is rejected here first.
            if (keys.Count == 0) throw new JsonException("A gradient needs at least one key.");
            return new ParticleGradient([.. keys]);
        }

        public override void Write(Utf8JsonWriter writer, ParticleGradient value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            for (var i = 0; i < value.KeyCount; i++)
            {
                writer.WriteStartObject();
                // Writes the stored time, after sorting and clamping.
                writer.WriteNumber("time", value.times[i]);
                writer.WritePropertyName("color");
                Colors.Write(writer, value.colors[i], options);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
    }
}
