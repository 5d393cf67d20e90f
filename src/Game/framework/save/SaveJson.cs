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

    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), Options);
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
