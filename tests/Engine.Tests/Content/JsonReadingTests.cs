/*
 * Tests the engine's JSON helpers: parsing an object with faults collected in a list, reading and
 * writing vectors, and keeping property initializers under source-generated metadata. The first
 * two theories use a null message to mark the cases that must succeed, and those return before the
 * failure checks. The records and the serializer context at the end exist for the initializer and
 * constructor tests.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

public sealed class JsonReadingTests
{
    /// <summary>
    /// Comments and trailing commas are accepted. Null text is reported like broken JSON instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": 1, /* note */ \"b\": 2, }", null)]
    [InlineData("[1, 2]", "The set must be an object.")]
    [InlineData("{ \"a\": ", "Not JSON: ")]
    [InlineData(null, "Not JSON: ")]
    public void An_object_of_named_entries_is_parsed_or_its_fault_is_told_in_the_readers_words(string? json, string? message)
    {
        var errors = new List<string>();
        // On a fault doc is null, which using allows.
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

    /// <summary>
    /// New options for each call, because serializer options can no longer be changed once they
    /// have been used.
    /// </summary>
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
        // The custom shape message replaces the built-in ones, so "[1, 2]" gives a different text
        // under each converter.
        var options = With(allowsSingleNumber
            ? new Vector3JsonConverter()
            : new Vector3JsonConverter(allowsSingleNumber: false, shapeMessage: "a position is written as [x, y, z]"));
        if (message is null)
        {
            var v = JsonSerializer.Deserialize<Vector3>(json, options);
            Assert.Equal(json == "2" ? new Vector3(2f) : new Vector3(1f, 2f, 3f), v);
            // A vector is written as an array even when it was read from one number: 2 becomes
            // [2,2,2].
            Assert.Equal(json == "2" ? "[2,2,2]" : "[1,2,3]", JsonSerializer.Serialize(v, options));
            return;
        }
        var e = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Vector3>(json, options));
        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData("{}", 7, 3, "seven")]
    [InlineData("{ \"B\": 5 }", 7, 5, "seven")]
    [InlineData("{ \"A\": 0, \"Name\": \"x\" }", 0, 3, "x")]
    public void Members_missing_from_the_text_keep_the_values_their_declarations_give(string json, int a, int b, string name)
    {
        var options = new JsonSerializerOptions { TypeInfoResolver = InitOnlyJsonContext.Default.KeepingInitializers() };
        var read = JsonSerializer.Deserialize(json, options.For<InitOnly>())!;
        // In the third case the text sets A to 0, and that must stay 0 and not fall back to 7:
        // only missing members take their initializers.
        Assert.Equal(new InitOnly { A = a, B = b, Name = name }, read);
        // Without the modifier the compiled context gives the types' defaults instead: the fault this guards against.
        Assert.Equal(new InitOnly { A = 0, B = 0, Name = null! }, JsonSerializer.Deserialize("{}", InitOnlyJsonContext.Default.InitOnly));
    }

    [Fact]
    public void A_record_made_through_its_constructor_is_still_made_through_it()
    {
        var options = new JsonSerializerOptions { TypeInfoResolver = InitOnlyJsonContext.Default.KeepingInitializers() };
        // Positional has no parameterless constructor, so the modifier must leave its creation to
        // the constructor with parameters.
        Assert.Equal(new Positional(4, "y"), JsonSerializer.Deserialize("{ \"Count\": 4, \"Label\": \"y\" }", options.For<Positional>()));
    }
}

/// <summary>
/// The initial values differ from the types' defaults, so a lost initializer shows. Being a record,
/// it compares by value in Assert.Equal.
/// </summary>
public sealed record InitOnly
{
    public int A { get; init; } = 7;

    public int B { get; init; } = 3;

    public string Name { get; init; } = "seven";
}

public sealed record Positional(int Count, string Label);

[System.Text.Json.Serialization.JsonSerializable(typeof(InitOnly))]
[System.Text.Json.Serialization.JsonSerializable(typeof(Positional))]
internal sealed partial class InitOnlyJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
