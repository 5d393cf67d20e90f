/*
 * Checks how JSON text becomes an object document or a Vector3, and which message a caller gets
 * when it can't. The object cases go through JsonObjectText.Parse, which reports faults into a
 * list; the vector cases go through JsonSerializer with a converter, which throws JsonException.
 * In both theories a null message marks a case that must succeed.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

public sealed class JsonReadingTests
{
    [Theory]
    [InlineData("{ \"a\": 1, /* note */ \"b\": 2, }", null)]
    [InlineData("[1, 2]", "The set must be an object.")]
    [InlineData("{ \"a\": ", "Not JSON: ")]
    [InlineData(null, "Not JSON: ")]
    public void An_object_of_named_entries_is_parsed_or_its_fault_is_told_in_the_readers_words(string? json, string? message)
    {
        // Parse adds to this list instead of throwing. Null text is reported like broken JSON,
        // with the caller's prefix in front, so the failing cases compare only the start of the
        // message.
        var errors = new List<string>();
        using var doc = JsonObjectText.Parse(json, errors, "Not JSON: ", "The set must be an object.");
        if (message is null)
        {
            Assert.NotNull(doc);
            Assert.Empty(errors);
            Assert.Equal(["a", "b"], doc.RootElement.EnumerateObject().Select(p => p.Name));
            return;
        }
        Assert.Null(doc);
        Assert.StartsWith(message, Assert.Single(errors), StringComparison.Ordinal);
    }

    private static JsonSerializerOptions With(Vector3JsonConverter converter) => new() { Converters = { converter } };

    [Theory]
    [InlineData("[1, 2, 3]", true, null)]
    [InlineData("2", true, null)]
    [InlineData("2", false, "a position is written as [x, y, z]")]
    [InlineData("[1, 2]", false, "a position is written as [x, y, z]")]
    [InlineData("[1, 2]", true, "A vector array holds three numbers.")]
    [InlineData("\"up\"", true, "A vector is an array [x, y, z].")]
    public void A_vector_reads_as_three_numbers_or_where_allowed_one(string json, bool allowsSingleNumber, string? message)
    {
        // The same "[1, 2]" tells the two set-ups apart: the custom shape message replaces the
        // converter's own wording.
        var options = With(allowsSingleNumber
            ? new Vector3JsonConverter()
            : new Vector3JsonConverter(allowsSingleNumber: false, shapeMessage: "a position is written as [x, y, z]"));
        if (message is null)
        {
            var v = JsonSerializer.Deserialize<Vector3>(json, options);
            Assert.Equal(json == "2" ? new Vector3(2f) : new Vector3(1f, 2f, 3f), v);
            // Writing doesn't keep the short form: "2" is read as (2, 2, 2) and comes back as
            // "[2,2,2]".
            Assert.Equal(json == "2" ? "[2,2,2]" : "[1,2,3]", JsonSerializer.Serialize(v, options));
            return;
        }
        var e = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Vector3>(json, options));
        Assert.Equal(message, e.Message);
    }
}
