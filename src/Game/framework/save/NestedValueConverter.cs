using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Corvel;

/// <summary>
/// Writes a record's field that holds an object, a list or any other nested value as a value of its own, with the
/// type's usual converter. The text is the same; what changes is that the serializer keeps no working frame for the
/// nesting, and those frames are a new array on every call that has one.
/// </summary>
internal sealed class NestedValueConverter<T> : JsonConverter<T>
{
    private JsonTypeInfo<T>? info;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        JsonSerializer.Deserialize(ref reader, Info(options));

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value, Info(options));

    private JsonTypeInfo<T> Info(JsonSerializerOptions options) => info ??= (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
}
