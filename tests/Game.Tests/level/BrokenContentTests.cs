/*
 * Checks the messages content loading reports, using a folder of deliberately broken files. The
 * constructor writes a database and four level files under the fixture's temporary directory, then
 * runs LevelsContent.Load once with an empty report. The tests only read that report, or log it.
 * xUnit builds a new instance for each test and each theory row, so every row works on its own
 * freshly written folder and fresh report. A rule whose wording or numbering changes needs the
 * matching row changed as well.
 */
using Corvel.Tests.Framework;

namespace Corvel.Tests.Level;

/// <summary>A small broken content folder: each breach comes back as one message naming the file, the record and the rule.</summary>
[Collection(StaticServicesCollection.Name)]
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// The breaches sit in list positions, which the messages count from 1: the second "cam", the
    /// fourth gate repeating the first's id, the third gate's unknown template. Characters a and b
    /// are both default Humanoids, and b is locked to a gun absent from gunsData. The only gun has
    /// no default mark and fires 0 bullets. Moving an entry changes the numbers expected below.
    /// </summary>
    private const string Database = """
    {
      "levels": ["levels/level_01.json", "levels/level_02.json", "levels/missing.json", "levels/bad.json", "levels/typo.json"],
      "cameraData": [ { "id": "cam" }, { "id": "cam" } ],
      "gatesData": [
        { "id": "gate_damage", "template": "GateNumerical", "gateType": "Damage", "isNumerical": true },
        { "id": "gate_weapon", "template": "GateWeapon", "gateType": "GiveWeapon" },
        { "id": "gate_character", "template": "NoSuchTemplate", "gateType": "GiveCharacter" },
        { "id": "gate_damage", "template": "GateNumerical", "gateType": "Damage", "isNumerical": true }
      ],
      "boostersData": [ { "id": "booster_health", "template": "BoosterNumerical", "boosterType": "Health", "isNumerical": true } ],
      "obstaclesData": [ { "id": "obstacle_crate", "template": "ObstacleCrate" } ],
      "enemiesData": [ { "id": "enemy", "template": "EnemyRifleman" } ],
      "finishData": [ { "id": "finish", "template": "FinishLine" } ],
      "roadsData": [ { "id": "road", "template": "RoadStraight40", "lengthAlongZ": 40, "roadWidth": 8 } ],
      "charactersData": [
        { "id": "a", "template": "Soldier", "characterType": "Humanoid", "isDefault": true },
        { "id": "b", "template": "Soldier", "characterType": "Humanoid", "isDefault": true, "isGunLocked": true, "lockedGunId": "bazooka" }
      ],
      "gunsData": [ { "id": "gun_rifle", "template": "GunRifle", "bulletsCount": 0 } ],
      "bonusStages": []
    }
    """;

    /// <summary>
    /// Records are numbered by their place in the list, not by distance: the gate at z=140 is #2
    /// although the gates at z=60 and z=70 follow it. One record can break two rules, as the
    /// obstacle does with an unknown id and health 0. The "Generic" type fails because both
    /// characters in the database are Humanoid.
    /// </summary>
    private const string Level1 = """
    {
      "cameraDataId": "nope",
      "characterType": "Generic",
      "gatesData": [
        { "id": "gate_damage", "gateType": "Damage", "operationType": "Divide", "numericalValue": 0, "position": [-2, 0, 20] },
        { "id": "gate_weapon", "gateType": "GiveWeapon", "explicitId": "laser", "position": [2, 0, 140] },
        { "id": "gate_fly", "gateType": "Damage", "position": [0, 0, 60] },
        { "id": "gate_damage", "gateType": "Health", "operationType": "Plus", "numericalValue": 5, "position": [0, 0, 70] }
      ],
      "boostersData": [ { "id": "booster_health", "boosterType": "Health", "operationType": "Plus", "numericalValue": 5, "position": [0, 0, 30] } ],
      "obstaclesData": [ { "id": "obstacle_stone", "health": 0, "position": [0, 0, 40] } ],
      "enemiesData": [ { "id": "enemy", "health": 5, "gunId": "laser", "position": [1, 0, 50] } ],
      "roadsData": [],
      "finishLevelData": []
    }
    """;

    /// <summary>
    /// The two gates stand at x=-1 and x=1, so their centres are about 2 apart, under the 3.6
    /// limit, and z 20 and 20.1 still count as one row. The known road is 8 wide and so reaches 4
    /// to each side, which leaves the enemy at x=6 outside it.
    /// </summary>
    private const string Level2 = """
    {
      "movementMode": 0,
      "cameraDataId": "cam",
      "roadsData": [ { "id": "road_9", "position": [0, 0, 0] }, { "id": "road", "position": [0, 0, 40] } ],
      "gatesData": [
        { "id": "gate_damage", "gateType": "Damage", "operationType": "Plus", "numericalValue": 1, "position": [-1, 0, 20] },
        { "id": "gate_damage", "gateType": "Damage", "operationType": "Plus", "numericalValue": 1, "position": [1, 0, 20.1] }
      ],
      "enemiesData": [ { "id": "enemy", "health": 5, "gunId": "gun_rifle", "position": [6, 0, 50] } ],
      "finishLevelData": [ { "id": "finish", "position": [0, 0, 100] } ]
    }
    """;

    private readonly LevelWorldFixture f = new();
    /// <summary>
    /// Lies inside the fixture's directory, so disposing the fixture deletes it too.
    /// </summary>
    private readonly string root;
    private readonly ContentReport report = new();

    /// <summary>
    /// The fixture field is initialised before this body runs, so its directory exists and its
    /// templates are already registered when loading needs them.
    /// </summary>
    public BrokenContentTests()
    {
        root = Path.Combine(f.Directory, "content");
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        // The database lists levels/missing.json, but no such file is written here; that absence
        // is what the "level #3" row tests.
        File.WriteAllText(Path.Combine(root, "levels", "LevelsDatabase.json"), Database);
        File.WriteAllText(Path.Combine(root, "levels", "level_01.json"), Level1);
        File.WriteAllText(Path.Combine(root, "levels", "level_02.json"), Level2);
        // An unknown property name, which the report has to quote back.
        File.WriteAllText(Path.Combine(root, "levels", "typo.json"), "{ \"colour\": \"red\" }");
        // The position has two numbers where three are needed, so this file fails while being
        // read, not in a later check of its values.
        File.WriteAllText(Path.Combine(root, "levels", "bad.json"), "{ \"gatesData\": [ { \"position\": [1, 2] } ] }");
        // Has to come after all the writes. The returned database is ignored because only the
        // report matters here.
        LevelsContent.Load(root, f.World.Templates, report);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Each row has to equal a whole message, since Contains on a sequence of strings compares
    /// complete elements; a change of punctuation or number format fails it. Further issues in the
    /// report do not fail a row, so a new rule that also fires on this content leaves the existing
    /// rows passing.
    /// </summary>
    [Theory]
    [InlineData("levels/level_01.json, gate #2 at z=140: weapon id 'laser' is not in the weapons catalogue")]
    [InlineData("levels/level_01.json, gate #1 at z=20: it divides by 0")]
    [InlineData("levels/level_01.json, gate #3 at z=60: gate id 'gate_fly' is not in the gates catalogue")]
    [InlineData("levels/level_01.json, gate #4 at z=70: the gate gives 'Health' but its model 'gate_damage' is a 'Damage' gate")]
    [InlineData("levels/level_01.json, obstacle #1 at z=40: obstacle id 'obstacle_stone' is not in the obstacles catalogue")]
    [InlineData("levels/level_01.json, obstacle #1 at z=40: health must be above 0, not 0")]
    [InlineData("levels/level_01.json, enemy #1 at z=50: weapon id 'laser' is not in the weapons catalogue")]
    [InlineData("levels/level_01.json: camera id 'nope' is not in the camera framings")]
    [InlineData("levels/level_01.json: no character of type 'Generic' is marked as default, so the squad cannot start")]
    [InlineData("levels/level_01.json: the level has no road piece")]
    [InlineData("levels/level_01.json: the level has no finish line")]
    [InlineData("levels/level_02.json: movement mode 0 is not a known value")]
    [InlineData("levels/level_02.json, road #1 at z=0: road id 'road_9' is not in the roads catalogue")]
    [InlineData("levels/level_02.json, gate #2 at z=20.1: it overlaps gate #1 of the same row (their centres are less than 3.6 apart)")]
    [InlineData("levels/level_02.json, enemy #1 at z=50: it stands at x=6, off the road (the road reaches to x=±4)")]
    [InlineData("levels/missing.json: the file is missing (levels/LevelsDatabase.json lists it as level #3)")]
    [InlineData("levels/LevelsDatabase.json, gatesData #3 'gate_character': template 'NoSuchTemplate' is not a known template")]
    [InlineData("levels/LevelsDatabase.json, gatesData #4 'gate_damage': the id is used twice in this list (only the first one is ever used)")]
    [InlineData("levels/LevelsDatabase.json, cameraData #2 'cam': the id is used twice in this list (only the first one is ever used)")]
    [InlineData("levels/LevelsDatabase.json, charactersData #2 'b': locked gun id 'bazooka' is not in the guns catalogue")]
    [InlineData("levels/LevelsDatabase.json, charactersData: 2 characters of type 'Humanoid' are marked as default; exactly one may be")]
    [InlineData("levels/LevelsDatabase.json, gunsData: no gun is marked as the default gun")]
    [InlineData("levels/LevelsDatabase.json, gunsData #1 'gun_rifle': a shot must fire at least one bullet, not 0")]
    [InlineData("levels/LevelsDatabase.json, bonusStages: the list is empty; every level needs a bonus stage")]
    public void Each_breach_names_the_file_the_record_and_the_rule(string message) =>
        Assert.Contains(message, report.Issues.Select(i => i.Message));

    /// <summary>
    /// Matches only a fragment of the rule, the unknown name or the expected [x, y, z] shape, so
    /// the rest of the wording is free to change. Both files are listed after missing.json, so a
    /// loader that gave up at the missing file, going in list order, would report neither.
    /// </summary>
    [Fact]
    public void Unreadable_files_are_breaches_too_and_loading_goes_on()
    {
        Assert.Contains(report.Issues, i => i.File == "levels/typo.json" && i.Rule.Contains("colour", StringComparison.Ordinal));
        Assert.Contains(report.Issues, i => i.File == "levels/bad.json" && i.Rule.Contains("[x, y, z]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_report_is_logged_at_error_level()
    {
        // One error entry is expected per issue. Counting only entries with the "[Content] "
        // prefix keeps other errors in the same log out of the comparison.
        report.LogTo(f.World.Log);
        Assert.Equal(report.Issues.Count, f.Log.Errors.Count(e => e.StartsWith("[Content] ", StringComparison.Ordinal)));
    }
}
