/*
 * Tests LevelsDatabase as plain data, with no world, save or pools, which is why it needs neither
 * the fixture nor the shared collection. A helper fills a database with numbered levels and
 * deliberate duplicates, and the tests check which entry a lookup returns and which level an index
 * gives.
 */
using Engine;

namespace Corvel.Tests.Level;

public sealed class LevelsDatabaseTests
{
    /// <summary>
    /// Levels are noted L1, L2 and so on, one above their index. Two guns share an id and two gates
    /// share a type, so only list order tells them apart.
    /// </summary>
    private static LevelsDatabase Database(int levels)
    {
        var db = new LevelsDatabase();
        for (var i = 0; i < levels; i++) db.levels.Add(new LevelData { note = "L" + (i + 1) });
        db.gunsData.Add(new GunData { id = "gun", displayName = "first" });
        db.gunsData.Add(new GunData { id = "gun", displayName = "second" });
        db.gunsData.Add(new GunData { id = "", displayName = "empty" });
        db.gatesData.Add(new GateData { id = "g1", gateType = GateType.Damage });
        db.gatesData.Add(new GateData { id = "g2", gateType = GateType.Damage });
        db.cameraData.Add(new CameraData { id = "Cam" });
        return db;
    }

    [Fact]
    public void Lookups_are_exact_and_the_earlier_entry_wins()
    {
        var db = Database(1);
        Assert.Equal("first", db.GetGunData("gun")!.displayName);
        Assert.Equal("empty", db.GetGunData("")!.displayName);
        Assert.Null(db.GetGunData("GUN"));
        Assert.Null(db.GetGunData("absent"));
        Assert.Equal("g1", db.GetGateData(GateType.Damage)!.id);
        Assert.Null(db.GetGateData(GateType.Money));
        // The stored id is "Cam", so a lookup that ignored case would find it here.
        Assert.Null(db.GetCameraData("cam"));
        Assert.NotNull(db.GetCameraData("Cam"));
    }

    /// <summary>
    /// Indexes count from 0, so with three levels 2 is the last and 3 or 50 stay on L3. A negative
    /// index gives the first level instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, "L1")]
    [InlineData(2, "L3")]
    [InlineData(3, "L3")]
    [InlineData(50, "L3")]
    [InlineData(-1, "L1")]
    public void Past_the_last_level_the_last_one_repeats(int index, string expected) =>
        Assert.Equal(expected, Database(3).GetLevel(index, randomizeAfterLast: false, new RandomSource(1))!.note);

    [Fact]
    public void Past_the_last_level_with_randomisation_any_level_can_come()
    {
        var db = Database(3);
        // The fixed seed gives the same draws on each run. With even odds, 200 draws miss a given
        // level with a chance of (2/3)^200, so the loop is ample.
        var random = new RandomSource(7);
        var seen = new HashSet<string>();
        for (var i = 0; i < 200; i++) seen.Add(db.GetLevel(3, randomizeAfterLast: true, random)!.note);
        Assert.Equal(["L1", "L2", "L3"], seen.Order());
        // Index 1 is still within the list, so the randomise flag has no effect on it.
        Assert.Equal("L2", db.GetLevel(1, randomizeAfterLast: true, random)!.note);
    }

    [Fact]
    public void New_placed_records_drop_one_money_item_of_value_zero()
    {
        AbstractLevelDataWithDrop[] records = [new EnemyLevelData(), new ObstacleLevelData()];
        foreach (var r in records)
        {
            Assert.Equal(DropableItemType.Money, r.DropType);
            Assert.True(r.IsMoneyType);
            Assert.Equal(1, r.DropItemsCount);
            Assert.Equal(0f, r.DropItemValue);
        }
        // A database without levels returns null, so callers have to handle that result.
        Assert.Null(Database(0).GetLevel(0, false, new RandomSource(1)));
    }
}
