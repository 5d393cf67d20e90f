using System.Text;
using System.Text.Json;

namespace Corvel;

/// <summary>Finds keys written twice in one object of a JSON text, which a reader would otherwise take silently.</summary>
public static class RepeatedKeys
{
    /// <summary>Reports each repeated key with the place of its object. A text that does not parse is left to the reader proper.</summary>
    public static void Report(ReadOnlySpan<byte> utf8, string file, ContentReport report)
    {
        // The keys of the open objects are kept as their bytes, one run after the other, and a place is spelled out only
        // for a key that repeats: a level file has tens of thousands of values, and none of them needs a text of its own.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        var frames = new List<Frame>();
        var keys = new List<(int Start, int Length)>();
        var names = new byte[256];
        var namesLength = 0;
        var lastKey = -1;
        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token == JsonTokenType.PropertyName)
                {
                    var length = reader.ValueSpan.Length;
                    if (namesLength + length > names.Length) Array.Resize(ref names, Math.Max(names.Length * 2, namesLength + length));
                    var into = names.AsSpan(namesLength);
                    if (reader.ValueIsEscaped) length = reader.CopyString(into);
                    else reader.ValueSpan.CopyTo(into);
                    var name = into[..length];
                    lastKey = -1;
                    for (var k = frames[^1].KeysFrom; k < keys.Count && lastKey < 0; k++)
                    {
                        if (names.AsSpan(keys[k].Start, keys[k].Length).SequenceEqual(name)) lastKey = k;
                    }
                    if (lastKey >= 0)
                    {
                        report.Add(file, PathOf(frames, keys, names), $"the key \"{Encoding.UTF8.GetString(name)}\" is written twice; the last one is used");
                        continue;
                    }
                    lastKey = keys.Count;
                    keys.Add((namesLength, length));
                    namesLength += length;
                    continue;
                }
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    var closed = frames[^1];
                    frames.RemoveAt(frames.Count - 1);
                    if (closed.KeysFrom < keys.Count)
                    {
                        namesLength = keys[closed.KeysFrom].Start;
                        keys.RemoveRange(closed.KeysFrom, keys.Count - closed.KeysFrom);
                    }
                    continue;
                }
                // A value: where it stands is its key in an object, or its place in an array.
                var key = -1;
                var place = 0;
                if (frames.Count > 0)
                {
                    var parent = frames[^1];
                    if (parent.IsArray)
                    {
                        place = ++parent.Count;
                        frames[^1] = parent;
                    }
                    else key = lastKey;
                }
                if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    frames.Add(new Frame(token == JsonTokenType.StartArray, keys.Count, key, place));
            }
        }
        catch (JsonException)
        {
        }
    }

    // The place of the innermost open object: its key under each object and its number in each list, from the top.
    private static string PathOf(List<Frame> frames, List<(int Start, int Length)> keys, byte[] names)
    {
        var path = "";
        for (var i = 1; i < frames.Count; i++)
        {
            var parentIsArray = frames[i - 1].IsArray;
            var frame = frames[i];
            if (parentIsArray) path = path + " #" + frame.Place;
            else
            {
                var name = Encoding.UTF8.GetString(names, keys[frame.Key].Start, keys[frame.Key].Length);
                path = path.Length == 0 ? name : path + "." + name;
            }
        }
        return path;
    }

    private record struct Frame(bool IsArray, int KeysFrom, int Key, int Place)
    {
        public int Count;
    }
}
