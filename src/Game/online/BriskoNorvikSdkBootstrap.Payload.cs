using System.Text.Json;

namespace Brisko.NorvikSdk;

// Tolerant readers of the bridge's event payloads: a payload that is not a JSON object, or not JSON at all,
// reads like an empty object; nothing here throws.
public sealed partial class BriskoNorvikSdkBootstrap
{
    private static readonly JsonWriterOptions IndentedJson = new() { Indented = true };

    /// <summary>True only for a field that is the JSON literal true.</summary>
    public static bool ReadBool(string? payloadJson, string field)
    {
        if (string.IsNullOrEmpty(payloadJson)) return false;
        try
        {
            using var document = JsonDocument.Parse(payloadJson);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(field, out var value)
                && value.ValueKind == JsonValueKind.True;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>A string field's value; any other value as indented JSON text; empty for missing, null or unreadable.</summary>
    public static string ReadString(string? payloadJson, string field)
    {
        if (string.IsNullOrEmpty(payloadJson)) return "";
        try
        {
            using var document = JsonDocument.Parse(payloadJson);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(field, out var value)) return "";
            return value.ValueKind switch
            {
                JsonValueKind.Null => "",
                JsonValueKind.String => value.GetString() ?? "",
                _ => Write(value, IndentedJson),
            };
        }
        catch (JsonException)
        {
            return "";
        }
    }

    /// <summary>Over a parsed payload: a string field's value, or any other value as compact JSON; null when missing.</summary>
    public static string? ReadRaw(JsonElement? payload, string field)
    {
        if (payload is not { ValueKind: JsonValueKind.Object } root || !root.TryGetProperty(field, out var value)) return null;
        return value.ValueKind switch
        {
            JsonValueKind.Null => null,
            JsonValueKind.String => value.GetString(),
            _ => Write(value, default),
        };
    }

    /// <summary>Parses a payload that must be a JSON object; <paramref name="error"/> says what was wrong when it is not.</summary>
    internal static bool TryParseObject(string? payloadJson, out JsonElement payload, out string error)
    {
        payload = default;
        error = "";
        try
        {
            using var document = JsonDocument.Parse(payloadJson ?? "");
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "The payload is not a JSON object.";
                return false;
            }
            payload = document.RootElement.Clone();
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Parses a payload into its root element; null when it is not a JSON object.</summary>
    internal static JsonElement? ParsePayload(string? payloadJson)
    {
        if (string.IsNullOrEmpty(payloadJson)) return null;
        try
        {
            using var document = JsonDocument.Parse(payloadJson);
            return document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Write(JsonElement value, JsonWriterOptions options)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, options)) value.WriteTo(writer);
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
