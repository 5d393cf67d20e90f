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
}
