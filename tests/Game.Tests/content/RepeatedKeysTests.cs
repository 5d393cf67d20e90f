/*
 * Passes raw JSON text to RepeatedKeys.Report and compares the messages left in a ContentReport
 * with the expected ones. The messages are joined with "|" in the order they were reported, so
 * order counts as well as wording, and an empty expectation means that nothing may be reported.
 */
using System.Text;
using Corvel;

namespace Corvel.Tests.Content;

/// <summary>Keys written twice in one object are named with the place of their object; keys of other objects are not.</summary>
public sealed class RepeatedKeysTests
{
    [Theory]
    [InlineData("""{ "a": 1, "b": 2, "a": 3 }""", "f.json: the key \"a\" is written twice; the last one is used")]
    [InlineData("""{ "levels": [ {}, { "gates": [ { "x": 1 }, { "x": 1, "y": 2, "x": 3 } ] } ] }""",
        "f.json, levels #2.gates #2: the key \"x\" is written twice; the last one is used")]
    [InlineData("""{ "a": { "b": { "c": 1, "c": 2 } } }""", "f.json, a.b: the key \"c\" is written twice; the last one is used")]
    [InlineData("""[ 1, "two", [ { "k": 0, "\u006b": 1 } ] ]""", "f.json,  #3 #1: the key \"k\" is written twice; the last one is used")]
    [InlineData("""{ "é": 1, "\u00e9": 2 }""", "f.json: the key \"é\" is written twice; the last one is used")]
    [InlineData("""{ "a": { "b": 1 }, "b": 2, "c": [ { "b": 3 } ], "d": { "a": 1 } }""", "")]
    [InlineData("""{ "a": 1, "a": 2, "b": { "a": 3, "a": 4 }, "a": 5 }""",
        "f.json: the key \"a\" is written twice; the last one is used|f.json, b: the key \"a\" is written twice; the last one is used|f.json: the key \"a\" is written twice; the last one is used")]
    [InlineData("""{ "a": 1, "a": """, "f.json: the key \"a\" is written twice; the last one is used")]
    public void Each_repeated_key_is_one_message_with_the_place_of_its_object(string json, string expected)
    {
        var report = new ContentReport();
        RepeatedKeys.Report(Encoding.UTF8.GetBytes(json), "f.json", report);
        Assert.Equal(expected, string.Join("|", report.Issues.Select(i => i.Message)));
    }
}
