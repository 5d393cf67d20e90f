/*
 * Tests how LevelSpawner turns level records into objects: grouping pickables by row, linking
 * boosters to obstacles, choosing the bonus stage, skipping unknown ids and reusing pooled
 * objects. The constructor builds a small database in code, resolves its templates, and passes it
 * through the catalogue to the spawner, in that order. Tests then describe a level with the helper
 * methods, spawn it, and look at the spawner's lists. The shared test collection keeps these
 * classes from running in parallel, which matters because pools and saves are static.
 */
using System.Numerics;
using Corvel.Tests.Framework;
using Engine.Diagnostics;

namespace Corvel.Tests.Level;

[Collection(StaticServicesCollection.Name)]
public sealed class LevelSpawnerTests : IDisposable
{
    private readonly LevelWorldFixture f = new();
    private readonly LevelsDatabase db;
    private readonly SkinsManager catalogue;
    private readonly LevelSpawner spawner = new();

    public LevelSpawnerTests()
    {
        // Two bonus stages are the fewest that show a saved index wrapping round, and their order
        // decides which one each index picks.
        db = new LevelsDatabase
        {
            gatesData = { new GateData { id = "gate_damage", templateName = GateModels.NUMERICAL, gateType = GateType.Damage, isNumerical = true } },
            boostersData = { new BoosterData { id = "booster_health", templateName = BoosterModels.NUMERICAL, boosterType = BoosterType.Health, isNumerical = true } },
            obstaclesData = { new ObstacleData { id = "crate", templateName = ObstacleModels.CRATE } },
            finishData = { new FinishData { id = "finish", templateName = FinishModels.FIRST_FINISH } },
            roadsData = { new RoadData { id = "road", templateName = RoadModels.STRAIGHT_40, lengthAlongZ = 40, roadWidth = 8 } },
            gunsData = { new GunData { id = "rifle", templateName = GunModels.RIFLE, isDefault = true } },
            bonusStages =
            {
                new BonusStageData { id = "stripes", templateName = BonusStageModels.STRIPES },
                new BonusStageData { id = "fortress", templateName = BonusStageModels.FORTRESS },
            },
        };
        // A database built in code holds only template names, so they are resolved here before the
        // catalogue prepares its models.
        LevelsContent.ResolveTemplates(db, f.World.Templates, new ContentReport());
        catalogue = new SkinsManager(f.World);
        catalogue.Init(db);
        spawner.Init(catalogue);
    }

    public void Dispose() => f.Dispose();

    private static GateLevelData Gate(float x, float z) =>
        new() { id = "gate_damage", gateType = GateType.Damage, operationType = OperationType.Plus, numericalValue = 1, position = new Vector3(x, 0, z) };

    private static BoosterLevelData Booster(float x, float z) =>
        new() { id = "booster_health", boosterType = BoosterType.Health, operationType = OperationType.Plus, numericalValue = 5, position = new Vector3(x, 0, z) };

    /// <summary>
    /// The height of 1.4 is what a booster standing on this obstacle should be raised to.
    /// </summary>
    private static ObstacleLevelData Obstacle(float x, float z) => new() { id = "crate", health = 5, boosterHeight = 1.4f, position = new Vector3(x, 0, z) };

    /// <summary>
    /// Each level gets one road piece at the origin and a finish at z=100, so tests that count
    /// roads or place the bonus stage rely on these.
    /// </summary>
    private static LevelData Level(params AbstractLevelData[] records)
    {
        var level = new LevelData
        {
            roadsData = { new RoadLevelData { id = "road", position = Vector3.Zero } },
            finishLevelData = { new FinishLevelData { id = "finish", position = new Vector3(0, 0, 100) } },
        };
        foreach (var r in records)
        {
            // Sorts by record type into the level's lists, keeping the order passed in. A test
            // that passes another kind of record needs a case for it here.
            switch (r)
            {
                case GateLevelData g: level.gatesData.Add(g); break;
                case BoosterLevelData b: level.boostersData.Add(b); break;
                case ObstacleLevelData o: level.obstaclesData.Add(o); break;
            }
        }
        return level;
    }

    [Fact]
    public void Gates_within_two_tenths_of_the_first_of_a_row_share_its_group()
    {
        // A row is measured from its first gate: 10.15 is within 0.2 of 10, but 10.3 is not and
        // founds a new group, although it is only 0.15 past its neighbour. Measuring from the
        // neighbour would chain all four into one group.
        spawner.SpawnLevel(Level(Gate(-2, 10f), Gate(2, 10.15f), Gate(0, 10.3f), Gate(0, 10.45f)));

        var groups = spawner.PickableGroups;
        Assert.Equal(2, groups.Count);
        Assert.Equal([spawner.Gates[0], spawner.Gates[1]], groups[0].Pickables);
        // 10.45 is within 0.2 of 10.3, the second group's founder, not of 10.0.
        Assert.Equal([spawner.Gates[2], spawner.Gates[3]], groups[1].Pickables);
    }

    [Fact]
    public void Taking_a_gate_makes_the_booster_beside_it_untakeable()
    {
        spawner.SpawnLevel(Level(Gate(-2, 20.1f), Booster(2, 20f), Gate(0, 60f)));

        Assert.Equal(2, spawner.PickableGroups.Count);
        // The booster at z=20 comes ahead of the gate at z=20.1 in the group, although the gate
        // was passed first.
        Assert.Same(spawner.Boosters[0], spawner.PickableGroups[0].Pickables[0]);
        Assert.True(spawner.Gates[0].TryPickUp());
        Assert.False(spawner.Boosters[0].CanBePickedUp);
        Assert.False(spawner.Boosters[0].TryPickUp());
        // The gate at z=60 is in another group, so taking the first one leaves it available.
        Assert.True(spawner.Gates[1].CanBePickedUp);
    }

    [Fact]
    public void A_booster_on_two_obstacles_links_to_the_earlier_one_only()
    {
        // Obstacles 0 and 1 stand on the same spot, so both match the first booster and only list
        // order can decide. The second booster, at x=3 and z=50, has no obstacle under it.
        spawner.SpawnLevel(Level(Obstacle(1, 30), Obstacle(1, 30), Obstacle(-1, 30), Booster(1, 30), Booster(3, 50)));

        Assert.Same(spawner.Obstacles[0], spawner.Boosters[0].LinkedObstacle);
        // Its record says y=0; the link lifts it to the obstacle's boosterHeight.
        Assert.Equal(1.4f, spawner.Boosters[0].Transform.Position.Y, 4);
        Assert.False(spawner.Boosters[0].CanBePickedUp);
        Assert.Null(spawner.Boosters[1].LinkedObstacle);
    }

    /// <summary>
    /// Near 100 neighbouring floats are about 0.0000076 apart, so 100.00001f is stored as the very
    /// next value and has to count as equal, while a gap of 0.001 must not. The last row rules out
    /// a fixed tolerance: next to 0, even 1e-30 is a difference.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(100f, 100.00001f, true)]
    [InlineData(100f, 100.001f, false)]
    [InlineData(0f, 1e-30f, false)]
    public void Linking_compares_positions_relative_to_their_size(float a, float b, bool equal) =>
        Assert.Equal(equal, LevelSpawner.Approximately(a, b));

    [Fact]
    public void A_group_of_a_torn_down_level_never_touches_the_reused_objects_of_the_next()
    {
        spawner.SpawnLevel(Level(Gate(-2, 10), Gate(2, 10)));
        // Copied so that the gates can still be compared after Clear has emptied the spawner's
        // list.
        var first = spawner.Gates.ToArray();
        spawner.Clear();

        spawner.SpawnLevel(Level(Gate(-2, 10), Gate(2, 40)));
        // The pool hands back the same objects in the same order. Without this the test would
        // prove nothing, since new gates could not be in an old group.
        Assert.Equal(first, spawner.Gates);
        Assert.True(spawner.Gates[0].TryPickUp());
        // The gates shared a row in the first level and are 30 apart in this one. Had the old
        // group survived, taking gate 0 would have disabled gate 1.
        Assert.True(spawner.Gates[1].CanBePickedUp);
        Assert.True(spawner.Gates[1].TryPickUp());
    }

    [Fact]
    public void The_bonus_stage_follows_the_saved_index_and_an_override_replaces_only_the_template()
    {
        // With two stages, index 3 wraps to 1 (3 mod 2), the fortress, and index 4 below wraps to
        // 0, the stripes. The index has to be saved before SpawnLevel, which reads it.
        SaveController.GetSaveObject<BonusStageSave>("Bonus Stage Save")!.bonusStageId = 3;
        spawner.SpawnLevel(Level());
        Assert.Equal("fortress", spawner.BonusStage!.Data!.id);
        Assert.Equal(BonusStageModels.FORTRESS, spawner.BonusStage.SceneObject.Name);
        // The stage stands where the level's finish record is, at z=100.
        Assert.Equal(new Vector3(0, 0, 100), spawner.BonusStage.Transform.Position);
        spawner.Clear();

        var level = Level();
        level.overrideBonusStage = f.World.Templates.Find(BonusStageModels.VAULT);
        SaveController.GetSaveObject<BonusStageSave>("Bonus Stage Save")!.bonusStageId = 4;
        spawner.SpawnLevel(level);
        // The data still comes from the saved index, while the object is built from the override,
        // so the two names differ on purpose.
        Assert.Equal("stripes", spawner.BonusStage!.Data!.id);
        Assert.Equal(BonusStageModels.VAULT, spawner.BonusStage.SceneObject.Name);
    }

    [Fact]
    public void Hand_placed_bonus_obstacles_initialise_themselves_from_their_initer()
    {
        spawner.SpawnLevel(Level());
        var obstacles = spawner.BonusStage!.obstacles;
        Assert.NotEmpty(obstacles);
        Assert.All(obstacles, o => Assert.True(o.IsInited));
        var record = obstacles[0].LevelData!;
        // The level has no obstacle records, so these values can only come from the stage model
        // itself.
        Assert.Equal(6, record.health);
        Assert.Equal(DropableItemType.Money, record.dropType);
        Assert.Equal(1, record.dropItemsCount);
        Assert.Equal("", record.id);
    }

    [Fact]
    public void A_record_whose_model_is_missing_is_skipped_and_reported()
    {
        var level = Level(Gate(0, 10));
        level.gatesData.Add(new GateLevelData { id = "gate_laser", position = new Vector3(0, 0, 20) });
        // Added next to the valid road the helper supplies, so a count of one road below means
        // this record was skipped and the other kept.
        level.roadsData.Add(new RoadLevelData { id = "road_9" });
        spawner.SpawnLevel(level);

        Assert.Single(spawner.Gates);
        Assert.Single(spawner.Roads);
        Assert.True(f.Log.Contains(LogLevel.Error, "Gate with id gate_laser is not found."));
        // Roads are laid after gates, so this second error also shows that an unknown gate does
        // not stop the rest of the level.
        Assert.True(f.Log.Contains(LogLevel.Error, "Road with id road_9 is not found."));
    }

    [Fact]
    public void Laying_a_level_over_another_takes_the_first_one_down()
    {
        spawner.SpawnLevel(Level(Gate(-2, 10), Gate(2, 10)));
        var first = spawner.Gates.ToArray();
        spawner.SpawnLevel(Level(Gate(0, 30)));

        Assert.Single(spawner.Gates);
        Assert.Single(spawner.PickableGroups);
        // No Clear was called in between. Of the two old gates one is reused by the new level and
        // the other must lie inactive; two active would mean the first level was never taken down.
        Assert.Single(first, g => g.SceneObject.ActiveSelf);
        Assert.Single(spawner.Roads);
    }
}
