/*
 * Turns a valid JSON text into one damaged variant, taking each choice from the Random passed in,
 * so the same text, length and random sequence give the same result. Mutate builds a node tree,
 * lists its nodes with Collect, picks a kind of damage, edits the tree and lets Write turn it back
 * into text. Two kinds do not fit a tree: a cut is made on the original text, and a repeated key
 * is only remembered during the edits and added by Write.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvel.Tests.Content;

/// <summary>
/// Mistakes a careless level author makes, applied to a valid content file: a value made null or of another type,
/// a key written twice, the text cut off, an array blown up to thousands of entries, or several at once.
/// </summary>
public static class ContentMutator
{
    /// <summary>
    /// Each entry must be valid JSON, since it is either parsed into a node or appended to the
    /// output as it stands. 1e39 is above the largest float and -2147483649 is one below the
    /// smallest 32-bit integer.
    /// </summary>
    private static readonly string[] OtherValues = ["null", "\"x\"", "\"\"", "-1", "0", "1e39", "-2147483649", "true", "{}", "[]", "[null]", "{\"type\":7}", "\"NaN\""];

    public static string Mutate(string original, Random random, int hugeArrayLength)
    {
        using var document = JsonDocument.Parse(original, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = ToNode(document.RootElement);
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // 0 cuts the text, 1 sets a null, 2 puts in another value, 3 repeats a key, 4 lengthens an
        // array, and 5 mixes two to five edits of kinds 1 to 4.
        var kind = random.Next(6);
        // Keeps from zero to Length - 1 characters, so at least the last one is lost; an empty
        // original would make the slice throw.
        if (kind == 0) return original[..random.Next(original.Length)];
        if (root is null || nodes.Count == 0) return original;

        var edits = kind == 5 ? 2 + random.Next(4) : 1;
        JsonObject? repeatIn = null;
        string? repeatValue = null;
        for (var e = 0; e < edits; e++)
        {
            var node = nodes[random.Next(nodes.Count)];
            switch (kind == 5 ? 1 + random.Next(4) : kind)
            {
                case 1:
                    Replace(node, null);
                    break;
                case 2:
                    Replace(node, JsonNode.Parse(OtherValues[random.Next(OtherValues.Length)]));
                    break;
                case 3:
                    // Takes the picked object, or the object that holds the picked value. For an
                    // entry of an array it keeps the earlier choice, and if there is none no key
                    // is repeated. Only the latest choice survives several edits.
                    repeatIn = node as JsonObject ?? node.Parent as JsonObject ?? repeatIn;
                    repeatValue = OtherValues[random.Next(OtherValues.Length)];
                    break;
                case 4:
                    var array = node as JsonArray ?? node.Parent as JsonArray;
                    if (array is { Count: > 0 })
                    {
                        var first = array[0];
                        // The short length is 2 to 51. An array that already has that many entries
                        // stays as it is, because the loop only adds.
                        var length = random.Next(2) == 0 ? hugeArrayLength : 2 + random.Next(50);
                        for (var i = array.Count; i < length; i++) array.Add(first?.DeepClone());
                    }
                    break;
            }
            // An edit can detach nodes or add new ones, so the list is rebuilt; a later edit of a
            // detached node would not show in the output.
            nodes.Clear();
            Collect(root, nodes);
            if (nodes.Count == 0) break;
        }
        var text = new StringBuilder();
        Write(root, text, repeatIn, repeatValue, random);
        return text.ToString();
    }

    // A node tree of the document in which a key written twice keeps its last value, as the readers take it.
    private static JsonNode? ToNode(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var o = new JsonObject();
                // Assigning by key overwrites an earlier value of the same name, where Add would
                // throw.
                foreach (var p in element.EnumerateObject()) o[p.Name] = ToNode(p.Value);
                return o;
            case JsonValueKind.Array:
                var a = new JsonArray();
                foreach (var v in element.EnumerateArray()) a.Add(ToNode(v));
                return a;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonNode.Parse(element.GetRawText());
        }
    }

    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        // A JSON null has no node, so it is not listed and cannot be picked for an edit.
        if (node is null) return;
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) Collect(v, into);
        else if (node is JsonArray a) foreach (var v in a) Collect(v, into);
    }

    private static void Replace(JsonNode node, JsonNode? with)
    {
        // The root has no parent, so picking it for a replacement changes nothing.
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[node.GetElementIndex()] = with;
                break;
        }
    }

    // Written by hand, since a node tree cannot hold a key twice.
    private static void Write(JsonNode? node, StringBuilder text, JsonObject? repeatIn, string? repeatValue, Random random)
    {
        switch (node)
        {
            case null:
                text.Append("null");
                break;
            case JsonObject o:
                text.Append('{');
                var first = true;
                foreach (var (key, value) in o)
                {
                    if (!first) text.Append(',');
                    first = false;
                    text.Append(JsonSerializer.Serialize(key)).Append(':');
                    Write(value, text, repeatIn, repeatValue, random);
                }
                // Compares by reference so that only the chosen object gets the extra key, not
                // another with equal content. An empty object has no key to repeat, and ElementAt
                // would throw on it.
                if (ReferenceEquals(o, repeatIn) && o.Count > 0)
                {
                    var (key, value) = o.ElementAt(random.Next(o.Count));
                    text.Append(first ? "" : ",").Append(JsonSerializer.Serialize(key)).Append(':');
                    // Half the time the key comes back with its own value, otherwise with the
                    // remembered one: {"a":1,"b":2} can end as {"a":1,"b":2,"a":1} or
                    // {"a":1,"b":2,"a":true}.
                    if (random.Next(2) == 0) Write(value, text, null, null, random);
                    else text.Append(repeatValue);
                }
                text.Append('}');
                break;
            case JsonArray a:
                text.Append('[');
                for (var i = 0; i < a.Count; i++)
                {
                    if (i > 0) text.Append(',');
                    Write(a[i], text, repeatIn, repeatValue, random);
                }
                text.Append(']');
                break;
            default:
                text.Append(node.ToJsonString());
                break;
        }
    }

    /// <summary>How many inputs each reader gets: a few hundred in the test run, more through CONTENT_FUZZ_INPUTS.</summary>
    public static int InputsPerReader(int usual) =>
        int.TryParse(Environment.GetEnvironmentVariable("CONTENT_FUZZ_INPUTS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : usual;
}
