using System.Buffers;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Corvel;

/// <summary>
/// The JSON text of a save record: an object whose members are the record's fields by name (public fields,
/// and non-public ones marked <see cref="JsonIncludeAttribute"/>); properties are not stored.
/// </summary>
public static class SaveJson
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    // The store's captures write each record here first; one buffer per thread that captures.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? buffer;
    [ThreadStatic]
    private static Utf8JsonWriter? writer;

    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), Options);
    }

    /// <summary>
    /// The UTF-8 bytes of <see cref="ToJson"/>'s text, in a buffer that the next call overwrites; for captures
    /// that only make a new text when the record has changed.
    /// </summary>
    internal static ReadOnlySpan<byte> ToUtf8(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var output = buffer ??= new ArrayBufferWriter<byte>(1024);
        output.ResetWrittenCount();
        if (writer is null)
        {
            writer = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = Options.Encoder, Indented = Options.WriteIndented, MaxDepth = Options.MaxDepth });
        }
        else
        {
            writer.Reset(output);
        }
        JsonSerializer.Serialize(writer, record, record.GetType(), Options);
        writer.Flush();
        return output.WrittenSpan;
    }

    /// <summary>A new record filled from <paramref name="json"/>; fields missing from the text keep their defaults.</summary>
    public static T FromJson<T>(string? json) where T : new()
    {
        if (string.IsNullOrWhiteSpace(json)) return new T();
        var value = JsonSerializer.Deserialize<T>(json, Options);
        return value is null ? new T() : value;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsOnly);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is PropertyInfo) info.Properties.RemoveAt(i);
        }
    }
}
