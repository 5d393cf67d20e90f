using System.Buffers;
using System.Reflection;
using System.Text;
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

    // The store's captures write each record here first, one at a time.
    private static readonly Lock CaptureGate = new();
    private static readonly ArrayBufferWriter<byte> Buffer = new(1024);
    private static Utf8JsonWriter? writer;

    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), Options);
    }

    /// <summary>
    /// Makes <paramref name="json"/> the text of <see cref="ToJson"/> unless <paramref name="capturedUtf8"/>, the
    /// bytes of the last text made, already says the same; false when the record has not changed since.
    /// </summary>
    internal static bool Capture(object record, ref string json, ref byte[]? capturedUtf8)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (CaptureGate)
        {
            Buffer.ResetWrittenCount();
            if (writer is null)
            {
                writer = new Utf8JsonWriter(Buffer, new JsonWriterOptions { Encoder = Options.Encoder, Indented = Options.WriteIndented, MaxDepth = Options.MaxDepth });
            }
            else
            {
                writer.Reset(Buffer);
            }
            JsonSerializer.Serialize(writer, record, record.GetType(), Options);
            writer.Flush();
            var utf8 = Buffer.WrittenSpan;
            if (capturedUtf8 is not null && utf8.SequenceEqual(capturedUtf8)) return false;
            json = Encoding.UTF8.GetString(utf8);
            capturedUtf8 = utf8.ToArray();
            return true;
        }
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
