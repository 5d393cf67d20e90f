using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Corvel;

/// <summary>
/// The same as <see cref="NestedValueConverter{T}"/> for an array or list field, whose items are written one by one
/// as values of their own: items that are objects then need no working frame either.
/// </summary>
internal sealed class NestedSequenceConverter<TSequence, TItem> : JsonConverter<TSequence>
    where TSequence : class, IList<TItem>
{
    private JsonTypeInfo<TSequence>? info;
    private JsonTypeInfo<TItem>? itemInfo;

    public override TSequence? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        JsonSerializer.Deserialize(ref reader, Info(options));

    public override void Write(Utf8JsonWriter writer, TSequence value, JsonSerializerOptions options)
    {
        var sequence = Info(options);
        // A sequence with a converter of its own (bytes as base64, say) is not a JSON array of its items.
        if (sequence.Kind != JsonTypeInfoKind.Enumerable)
        {
            JsonSerializer.Serialize(writer, value, sequence);
            return;
        }
        var item = itemInfo ??= (JsonTypeInfo<TItem>)options.GetTypeInfo(typeof(TItem));
        writer.WriteStartArray();
        for (var i = 0; i < value.Count; i++) JsonSerializer.Serialize(writer, value[i], item);
        writer.WriteEndArray();
    }

    private JsonTypeInfo<TSequence> Info(JsonSerializerOptions options) => info ??= (JsonTypeInfo<TSequence>)options.GetTypeInfo(typeof(TSequence));
}
