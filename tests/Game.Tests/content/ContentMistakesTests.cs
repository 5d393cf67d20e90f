/*
 * Damages a private copy of the shipped content and checks the full text of the messages that
 * loading it gives. Most tests first rewrite a file on disk, through Edit, MakeNull or their own
 * change to the JSON, and then call LoadAll, which reads the folder again; the damage must come
 * before the load. The module test writes no file: it parses a settings text and looks in the
 * captured log. xUnit makes a new instance of the class for each case, so each has its own copy
 * and no damage carries over.
 */
using Corvel.Tests.Framework;
using Engine;
using Engine.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvel.Tests.Content;

/// <summary>A level author's usual mistakes in the shipped files: each is one message naming the file, and loading goes on.</summary>
[Collection(StaticServicesCollection.Name)]
public sealed class ContentMistakesTests : IDisposable
{
    private readonly ShippedContent content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Replaces the first occurrence of a text, working on the raw file, because a node tree such
    /// as MakeNull uses cannot hold a repeated key.
    /// </summary>
    private void Edit(string file, string from, string to)
    {
        var path = Path.Combine(content.Root, file);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        // Stops here when the shipped file no longer has the text; otherwise the file would go in
        // undamaged and the test would fail later on a missing message.
        Assert.True(at >= 0, $"{file} has no {from}");
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
    }

    /// <summary>
    /// One report goes through all three loaders, so a case can damage any of their files and
    /// search a single list.
    /// </summary>
    private IReadOnlyList<string> LoadAll()
    {
        var report = new ContentReport();
        var levels = LevelsContent.Load(content.Root, content.World.Templates, report);
        ProgressionContent.LoadCurrencies(content.Root, content.World.Templates, report);
        ProgressionContent.LoadUpgrades(content.Root, report);
        Assert.NotNull(levels);
        return report.Issues.Select(i => i.Message).ToList();
    }

    // Sets the value at PATH (keys and indexes split by '/') to null, or with a leading '+' puts a null before the list's first entry.
    private void MakeNull(string file, string path)
    {
        var full = Path.Combine(content.Root, file);
        // The parser rejects comments unless told to skip them, so they are lost when the file is
        // written back.
        var node = JsonNode.Parse(File.ReadAllText(full), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var insert = path.StartsWith('+');
        var steps = path.TrimStart('+').Split('/');
        var parent = node;
        // Walks to the container of the last step, taking a numeric step as an index:
        // "gatesData/0/position" stops at the first gate, with "position" left in last.
        for (var i = 0; i < steps.Length - 1; i++) parent = int.TryParse(steps[i], out var n) ? parent[n]! : parent[steps[i]]!;
        var last = steps[^1];
        // Inserting moves the shipped entries up by one, so the null is #1 in the message. The
        // other two branches overwrite a value in place, and a key stays in the file with null as
        // its value.
        if (insert) parent[last]!.AsArray().Insert(0, null);
        else if (int.TryParse(last, out var index)) parent[index] = null;
        else parent[last] = null;
        File.WriteAllText(full, node.ToJsonString());
    }

    /// <summary>
    /// Paths here count from zero and the messages from one, so "currencies/0/data" is reported as
    /// "currencies #1.data"; only the reader's own path, $.gatesData[0], keeps the zero.
    /// </summary>
    [Theory]
    [InlineData("currencies/CurrencyDatabase.json", "currencies", "currencies/CurrencyDatabase.json, currencies: the value is null; an empty one is used")]
    [InlineData("currencies/CurrencyDatabase.json", "+currencies", "currencies/CurrencyDatabase.json, currencies #1: the entry is null; it is left out")]
    [InlineData("currencies/CurrencyDatabase.json", "currencies/0/data", "currencies/CurrencyDatabase.json, currencies #1.data: the value is null; an empty one is used")]
    [InlineData("upgrades/UpgradesDatabase.json", "+upgrades", "upgrades/UpgradesDatabase.json, upgrades #1: the entry is null; it is left out")]
    [InlineData("upgrades/UpgradesDatabase.json", "upgrades/0/upgrades", "upgrades/UpgradesDatabase.json, upgrades #1.upgrades: the value is null; an empty one is used")]
    [InlineData("levels/LevelsDatabase.json", "+levels", "levels/LevelsDatabase.json, levels #1: the entry is null; it is left out")]
    [InlineData("levels/LevelsDatabase.json", "gatesData/0", "levels/LevelsDatabase.json, gatesData #1: the entry is null; it is left out")]
    [InlineData("levels/level_01.json", "gatesData", "levels/level_01.json, gatesData: the value is null; an empty one is used")]
    [InlineData("levels/level_01.json", "gatesData/0/position", "levels/level_01.json: the file cannot be read at $.gatesData[0].position (line 1): a position is written as [x, y, z]")]
    public void A_null_list_or_entry_is_one_message_and_the_rest_loads(string file, string path, string expected)
    {
        MakeNull(file, path);
        // Compares whole messages, not parts of them; other messages may stand beside the expected
        // one.
        Assert.Contains(expected, LoadAll());
    }

    /// <summary>
    /// With 2010 gates at one position, the first 1000 are kept. Gates #2 to #1000 then overlap
    /// gate #1, which makes 999 overlaps: 20 are listed and the other 979 are counted in one
    /// closing message.
    /// </summary>
    [Fact]
    public void A_row_of_two_thousand_gates_is_cut_to_the_limit_each_overlap_is_named_once_and_one_rule_lists_twenty()
    {
        var path = Path.Combine(content.Root, "levels/level_01.json");
        var level = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var gate = level["gatesData"]![0]!;
        var row = new JsonArray();
        for (var i = 0; i < 2010; i++)
        {
            // A node can have only one parent, so each entry has to be a clone; adding the same
            // gate twice would throw.
            var copy = gate.DeepClone();
            copy["position"] = new JsonArray(0, 0, 20);
            row.Add(copy);
        }
        level["gatesData"] = row;
        File.WriteAllText(path, level.ToJsonString());

        var messages = LoadAll();

        Assert.Contains("levels/level_01.json, gatesData: the list has 2010 records; only the first 1000 are used", messages);
        // Matches the start and the end because the gate number and z vary between them. The
        // closing "979 more" message has no "gate #" after the file name, so it is not counted
        // among the 20.
        var overlaps = messages.Where(m => m.StartsWith("levels/level_01.json, gate #", StringComparison.Ordinal) && m.EndsWith("it overlaps gate #1 of the same row (their centres are less than 3.6 apart)", StringComparison.Ordinal)).ToList();
        Assert.Equal(20, overlaps.Count);
        Assert.Equal("levels/level_01.json, gate #2 at z=20: it overlaps gate #1 of the same row (their centres are less than 3.6 apart)", overlaps[0]);
        Assert.Contains("levels/level_01.json: 979 more like this: it overlaps gate #1 of the same row (their centres are less than 3.6 apart)", messages);
        Assert.True(messages.Count < 100, $"{messages.Count} messages");
    }

    /// <summary>
    /// The second case puts its path before the shipped levels, so it is reported as level #1.
    /// </summary>
    [Theory]
    [InlineData("levels/level_01.json", "\"rewardAmount\": 40", "\"rewardAmount\": 40, \"rewardAmount\": 50",
        "levels/level_01.json: the key \"rewardAmount\" is written twice; the last one is used")]
    [InlineData("levels/LevelsDatabase.json", "\"levels\": [", "\"levels\": [ \"../../outside.json\",",
        "../../outside.json: the path leaves the content folder (levels/LevelsDatabase.json lists it as level #1)")]
    public void A_repeated_key_or_a_path_out_of_the_folder_is_one_message_and_the_rest_loads(string file, string from, string to, string expected)
    {
        Edit(file, from, to);
        Assert.Contains(expected, LoadAll());
    }

    [Theory]
    [InlineData("{\"type\": 7}", "ProjectInitSettings.json, module #1: \"type\" must be the name of a module, written as a text; the entry is left empty.")]
    [InlineData("[\"SaveInitModule\"]", "ProjectInitSettings.json, module #1: the entry must be an object with a \"type\"; it is left empty.")]
    [InlineData("{\"type\": \"SaveInitModule\", \"autoSaveDelay\": 5, \"autoSaveDelay\": 6}", "[Content] ProjectInitSettings.json, modules #1: the key \"autoSaveDelay\" is written twice; the last one is used")]
    public void A_module_entry_of_the_wrong_shape_is_logged_with_the_file_and_left_empty(string entry, string expected)
    {
        // The sound second entry must still be found at index 1, which shows that a bad entry
        // keeps its slot and does not shift those after it.
        var settings = ProjectInitSettings.Parse("{\"modules\": [" + entry + ", {\"type\": \"HapticInitModule\"}]}", content.World.Log);
        Assert.Contains(expected, content.Log.Errors);
        Assert.IsType<HapticInitModule>(settings.Modules[1]);
    }
}
