using System.Text.Json;

namespace Corvel;

/// <summary>Finds keys written twice in one object of a JSON text, which a reader would otherwise take silently.</summary>
public static class RepeatedKeys
{
    /// <summary>Reports each repeated key with the place of its object. A text that does not parse is left to the reader proper.</summary>
    public static void Report(ReadOnlySpan<byte> utf8, string file, ContentReport report)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        var frames = new List<Frame>();
        string? name = null;
        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token == JsonTokenType.PropertyName)
                {
                    name = reader.GetString() ?? "";
                    var frame = frames[^1];
                    frame.Keys ??= new HashSet<string>(StringComparer.Ordinal);
                    if (!frame.Keys.Add(name)) report.Add(file, frame.Path, $"the key \"{name}\" is written twice; the last one is used");
                    continue;
                }
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    frames.RemoveAt(frames.Count - 1);
                    continue;
                }
                // A value: where it stands is its key in an object, or its place in an array.
                var path = "";
                if (frames.Count > 0)
                {
                    var parent = frames[^1];
                    path = parent.IsArray ? parent.Path + " #" + ++parent.Count : parent.Path.Length == 0 ? name ?? "" : parent.Path + "." + name;
                }
                if (token is JsonTokenType.StartObject or JsonTokenType.StartArray) frames.Add(new Frame(path, token == JsonTokenType.StartArray));
            }
        }
        catch (JsonException)
        {
        }
    }

    private sealed class Frame(string path, bool isArray)
    {
        public string Path { get; } = path;

        public bool IsArray { get; } = isArray;

        public int Count { get; set; }

        public HashSet<string>? Keys { get; set; }
    }
}
