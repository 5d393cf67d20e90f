/*
 * Tests the level generator from its settings files to the levels written by the command line run.
 * The constructor loads the shipped levels database first, because both checking the settings and
 * generating need its catalogues. Settings then reads a file against it, and Generator combines
 * the two with a random source of its own. That source moves on with each level, so two results
 * match only when both start from a new generator with the same seed.
 */
using System.Text.Json;
using Corvel.LevelEditor;
using Corvel.Tests.Framework;
using Engine;

namespace Corvel.Tests.Level.Generation;

[Collection(StaticServicesCollection.Name)]
public sealed class LevelGeneratorTests : IDisposable
{
    private readonly LevelWorldFixture f = new();
    private readonly LevelsDatabase db;

    public LevelGeneratorTests() => db = LevelsContent.Load(f.ContentRoot, f.World.Templates, new ContentReport())!;

    public void Dispose() => f.Dispose();

    private string SettingsFolder => Path.Combine(f.ContentRoot, LevelGeneratorContent.FOLDER);

    /// <summary>
    /// Without a report argument the issues go to one that is thrown away, so tests that care about
    /// them pass their own.
    /// </summary>
    private LevelGeneratorDatabase Settings(string file = "LevelsGeneratorDatabase.json", ContentReport? report = null) =>
        LevelGeneratorContent.Load(f.ContentRoot, LevelGeneratorContent.FOLDER + "/" + file, db, report ?? new ContentReport())!;

    /// <summary>
    /// Create returns null for settings it refuses, so this helper is only for valid ones. Each
    /// call starts a new random sequence from the seed.
    /// </summary>
    private LevelGenerator Generator(LevelGeneratorDatabase settings, int seed) =>
        LevelGenerator.Create(db, settings, "settings.json", new RandomSource(seed), f.World.Log, new ContentReport())!;

    [Fact]
    public void Every_shipped_settings_file_passes_the_checker()
    {
        var files = Directory.GetFiles(SettingsFolder, "*.json");
        // Makes sure the main file is among those found, which also keeps the loop below from
        // passing on an empty folder.
        Assert.Contains(files, p => Path.GetFileName(p) == "LevelsGeneratorDatabase.json");
        foreach (var path in files)
        {
            var report = new ContentReport();
            Assert.NotNull(Settings(Path.GetFileName(path), report));
            Assert.True(report.IsClean, string.Join("\n", report.Issues));
        }
    }

    [Theory]
    [InlineData("gatesChance", "1.5", "settings.json, gatesChance: the chance 1.5 is outside 0 to 1")]
    [InlineData("obstaclesChance", "-0.1", "settings.json, obstaclesChance: the chance -0.1 is outside 0 to 1")]
    [InlineData("healthGateSettings", "[]", "settings.json, healthGateSettings: the weighted list is empty, but its chance can pick it")]
    [InlineData("roadType", "\"road_99\"", "settings.json, roadType: road id 'road_99' is not in the roads catalogue")]
    [InlineData("weaponGateOptions", "[{\"weight\": 1, \"item\": {\"explicitID\": \"gun_laser\"}}]",
        "settings.json, weaponGateOptions #1: weapon id 'gun_laser' is not in the weapons catalogue")]
    [InlineData("enemyGenerationSettings", "[{\"weight\": 1, \"item\": {\"enemyId\": \"enemy_ghost\", \"health\": {\"firstValue\": 1, \"secondValue\": 2}, \"damage\": {\"firstValue\": 1, \"secondValue\": 1}, \"fireRate\": {\"firstValue\": 1, \"secondValue\": 1}, \"gunId\": \"gun_rifle\"}}]",
        "settings.json, enemyGenerationSettings #1: enemy id 'enemy_ghost' is not in the enemies catalogue")]
    public void Broken_settings_are_reported_with_file_and_field_and_the_generator_refuses_them(string field, string json, string expected)
    {
        // Each case starts from the shipped file and replaces one field, so the expected message
        // can be traced to that field.
        var text = File.ReadAllText(Path.Combine(SettingsFolder, "LevelsGeneratorDatabase.json"));
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        node[field] = System.Text.Json.Nodes.JsonNode.Parse(json);
        var settings = JsonSerializer.Deserialize<LevelGeneratorDatabase>(node.ToJsonString(), ContentJson.Options)!;

        var report = new ContentReport();
        Assert.Null(LevelGenerator.Create(db, settings, "settings.json", new RandomSource(1), f.World.Log, report));
        // Other issues may be reported beside the expected one. List entries are numbered from 1,
        // so '#1' is the item at index 0.
        Assert.Contains(expected, report.Issues.Select(i => i.Message));
    }

    [Fact]
    public void The_same_seed_gives_the_same_level_and_another_seed_another()
    {
        var settings = Settings();
        var a = LevelFile.ToJson(Generator(settings, 42).Generate());
        // Settings are loaded again here while the next line reuses the first ones, so equal seeds
        // must agree without sharing a settings object.
        Assert.Equal(a, LevelFile.ToJson(Generator(Settings(), 42).Generate()));
        Assert.NotEqual(a, LevelFile.ToJson(Generator(settings, 43).Generate()));
    }

    [Fact]
    public void A_thousand_generated_levels_pass_the_checker_and_every_gate_row_is_a_real_choice_with_a_way_up()
    {
        // Directory order is not guaranteed, so sorting ties each file to a fixed seed, 1000 plus
        // its position. A failure at 'generated #n' can then be repeated.
        var files = Directory.GetFiles(SettingsFolder, "*.json").Select(Path.GetFileName).Order().ToArray();
        var generators = files.Select((file, i) => Generator(Settings(file!), 1000 + i)).ToArray();
        for (var n = 0; n < 1000; n++)
        {
            // The files take turns: with three of them, level 4 comes from the second. Each
            // generator is kept between turns, so its levels go on varying.
            var level = generators[n % generators.Length].Generate();
            var report = new ContentReport();
            LevelsContent.ValidateLevel(db, level, $"generated #{n}", report);
            Assert.True(report.IsClean, string.Join("\n", report.Issues));
            Assert.NotEmpty(level.finishLevelData);
            // A road piece's position is its start, so its length is added: the last piece must
            // reach at least as far as the last finish record.
            Assert.True(level.roadsData[^1].position.Z + db.GetRoadData(level.roadsData[^1].id)!.lengthAlongZ >= level.finishLevelData[^1].position.Z);
            foreach (var row in level.gatesData.GroupBy(g => g.position.Z))
            {
                var gates = row.ToList();
                Assert.True(gates.Count >= 2, $"generated #{n}: a gate row at z={row.Key} holds a single gate");
                var offers = gates.Select(g => (g.gateType, g.operationType, g.numericalValue, g.explicitId, g.charactersAmount)).Distinct().Count();
                // Gates in a row must differ in at least one of the five values; two gates both
                // adding 5 health would make one offer out of two and fail.
                Assert.Equal(gates.Count, offers);
                // A way up is a character, a weapon or a stat gate that raises its stat. Plus
                // counts whatever its number, but Multiply only above 1, so a gate of times 1 or
                // times 0.5 does not.
                Assert.Contains(gates, g => g.gateType is GateType.GiveCharacter or GateType.GiveWeapon
                    || (g.gateType is GateType.Health or GateType.Damage or GateType.FireRate
                        && (g.operationType == OperationType.Plus || (g.operationType == OperationType.Multiply && g.numericalValue > 1f))));
            }
        }
    }

    [Fact]
    public void Filling_a_partly_authored_level_keeps_its_records_and_leaves_their_lines_alone()
    {
        var start = db.levels[2];
        var filled = Generator(Settings(), 9).Fill(start);
        // The authored gates must still be found in the result, which also lets Except below leave
        // just the added ones.
        foreach (var gate in start.gatesData) Assert.Contains(gate, filled.gatesData);
        Assert.True(filled.gatesData.Count + filled.enemiesData.Count + filled.obstaclesData.Count
            > start.gatesData.Count + start.enemiesData.Count + start.obstaclesData.Count);
        // Only gates and enemies count as authored lines here; obstacles are left out.
        var authored = start.gatesData.Select(g => g.position.Z).Concat(start.enemiesData.Select(e => e.position.Z)).ToHashSet();
        var added = filled.gatesData.Except(start.gatesData).Select(g => g.position.Z);
        // With an authored line at Z 40, a new gate may stand at 32 or 48 but nowhere between
        // them.
        Assert.All(added, z => Assert.DoesNotContain(authored, a => MathF.Abs(a - z) < 8f));
        var report = new ContentReport();
        LevelsContent.ValidateLevel(db, filled, "filled", report);
        Assert.True(report.IsClean, string.Join("\n", report.Issues));
    }

    [Fact]
    public void The_command_line_writes_n_files_and_the_same_seed_writes_the_same_bytes()
    {
        var settings = Path.Combine(SettingsFolder, "tier2.json");
        var a = Path.Combine(f.Directory, "a");
        var b = Path.Combine(f.Directory, "b");
        // Asks for 3 levels with seed 77; 0 means success, and the refused settings further down
        // must give 1.
        Assert.Equal(0, LevelGeneratorRun.Run(f.World, settings, 3, 77, a, TextWriter.Null));
        Assert.Equal(0, LevelGeneratorRun.Run(f.World, settings, 3, 77, b, TextWriter.Null));
        var names = Directory.GetFiles(a).Select(p => Path.GetFileName(p)).Order().ToArray();
        Assert.Equal(["level_01.json", "level_02.json", "level_03.json"], names);
        // Raw bytes are compared, so line endings and number formatting must repeat as well as the
        // values.
        foreach (var name in names) Assert.Equal(File.ReadAllBytes(Path.Combine(a, name)), File.ReadAllBytes(Path.Combine(b, name)));

        var broken = Path.Combine(f.Directory, "broken.json");
        // Replace changes nothing if tier2.json no longer holds exactly this text; the run would
        // then succeed and the next assert would fail.
        File.WriteAllText(broken, File.ReadAllText(settings).Replace("\"gatesChance\": 0.45", "\"gatesChance\": 2"));
        var output = new StringWriter();
        Assert.Equal(1, LevelGeneratorRun.Run(f.World, broken, 3, 77, Path.Combine(f.Directory, "c"), output));
        Assert.Contains("broken.json, gatesChance: the chance 2 is outside 0 to 1", output.ToString());
        // The settings must be checked before the output folder is made, so a refused run leaves
        // no trace on disk.
        Assert.False(Directory.Exists(Path.Combine(f.Directory, "c")));
    }
}
