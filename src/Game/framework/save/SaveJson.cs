using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Content;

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
        return JsonSerializer.Serialize(record, Options.GetTypeInfo(record.GetType()));
    }

    /// <summary>
    /// Writes the UTF-8 text of <see cref="ToJson"/> into <paramref name="utf8"/> (grown when too small) unless its
    /// first <paramref name="length"/> bytes, the text of the last capture, already say the same; false when the
    /// record has not changed since. A <paramref name="length"/> below zero means there was no capture yet.
    /// </summary>
    internal static bool Capture(object record, ref byte[]? utf8, ref int length)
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
            JsonSerializer.Serialize(writer, record, Options.GetTypeInfo(record.GetType()));
            writer.Flush();
            var text = Buffer.WrittenSpan;
            if (utf8 is not null && length >= 0 && text.SequenceEqual(utf8.AsSpan(0, length))) return false;
            // Room to spare, so that a number growing by a digit does not need a new array.
            if (utf8 is null || utf8.Length < text.Length) utf8 = new byte[text.Length + Math.Max(16, text.Length / 4)];
            text.CopyTo(utf8);
            length = text.Length;
            return true;
        }
    }

    /// <summary>A new record filled from <paramref name="json"/>; fields missing from the text keep their defaults.</summary>
    public static T FromJson<T>(string? json) where T : new()
    {
        if (string.IsNullOrWhiteSpace(json)) return new T();
        var value = JsonSerializer.Deserialize(json, Options.For<T>());
        return value is null ? new T() : value;
    }

    // The game's own records are all in the compiled context (a test holds every record type to it); the reflection
    // metadata behind it serves records of other types, in builds that compile code at run time.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only records outside the compiled context are read by reflection.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only records outside the compiled context are read by reflection.")]
    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = JsonTypeInfoResolver.Combine(SaveRecordsJsonContext.Default, new DefaultJsonTypeInfoResolver())
            .WithAddedModifier(FieldsOnly)
            .WithAddedModifier(NestedValuesOnTheirOwn);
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

    // Nested values get converters that write them as values of their own (see NestedValueConverter). Left alone:
    // plain values, which need no frame, fields whose attributes ask for something the converter cannot keep, and,
    // in a build compiled ahead of time, types whose converter was not compiled (the text is the same either way).
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The converters' constructors are kept: the game's assemblies are trimming roots.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "A converter whose code is not there is left out.")]
    private static void NestedValuesOnTheirOwn(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in info.Properties)
        {
            var type = property.PropertyType;
            if (property.CustomConverter is not null || property.NumberHandling is not null || property.ObjectCreationHandling is not null) continue;
            if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || Nullable.GetUnderlyingType(type) is not null) continue;
            try
            {
                property.CustomConverter = (JsonConverter)Activator.CreateInstance(NestedConverterType(type))!;
            }
            catch (NotSupportedException)
            {
            }
        }
    }

    [RequiresDynamicCode("Makes a converter type for the nested type.")]
    private static Type NestedConverterType(Type type)
    {
        Type? item = type.IsSZArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
        return item is null
            ? typeof(NestedValueConverter<>).MakeGenericType(type)
            : typeof(NestedSequenceConverter<,>).MakeGenericType(type, item);
    }
}
