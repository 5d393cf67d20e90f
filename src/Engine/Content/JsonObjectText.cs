using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// The first step of every reader of a JSON object of named entries (sounds, effects, sound sets): parse the
/// text with comments and trailing commas allowed, and insist on an object at the root. A fault is added to
/// the reader's messages in its own words, never thrown.
/// </summary>
public static class JsonObjectText
{
    public static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The parsed document (the caller disposes it), or none with a message added: <paramref name="notJson"/>
    /// followed by the parser's message when the text is not JSON, <paramref name="notAnObject"/> when its root is
    /// something else.
    /// </summary>
    public static JsonDocument? Parse(string? json, List<string> errors, string notJson, string notAnObject)
    {
        ArgumentNullException.ThrowIfNull(errors);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? "", DocumentOptions);
        }
        catch (JsonException e)
        {
            errors.Add(notJson + e.Message);
            return null;
        }
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
        doc.Dispose();
        errors.Add(notAnObject);
        return null;
    }

    /// <summary>
    /// One entry read as <typeparamref name="T"/>; none and the reason when it cannot be read (a JSON null gives
    /// <paramref name="whenNull"/>). What a malformed entry throws is caught and told, never passed on.
    /// </summary>
    public static T? Deserialize<T>(string json, JsonSerializerOptions options, string whenNull, out string? error) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize(json, options.For<T>());
            error = value is null ? whenNull : null;
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException or FormatException)
        {
            error = e.Message;
            return null;
        }
    }
}
