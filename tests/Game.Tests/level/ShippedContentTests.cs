/*
 * Checks the shipped levels, currencies and upgrades against the promises the game makes: the
 * content loads without issues, levels offer choices, difficulty rises and upgrades stay
 * affordable. Each test loads what it needs afresh from the fixture's content root, and the
 * loaders write what they find wrong into a ContentReport. The expected figures depend on the
 * content files, so rebalancing a level or a price can fail a test here with no code changed.
 */
using Corvel.Tests.Framework;

namespace Corvel.Tests.Level;

[Collection(StaticServicesCollection.Name)]
public sealed class ShippedContentTests : IDisposable
{
    private readonly LevelWorldFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_shipped_content_loads_without_a_single_breach()
    {
        var report = new ContentReport();
        var levels = LevelsContent.Load(f.ContentRoot, f.World.Templates, report);
        var currencies = ProgressionContent.LoadCurrencies(f.ContentRoot, f.World.Templates, report);
        var upgrades = ProgressionContent.LoadUpgrades(f.ContentRoot, report);

        Assert.True(report.IsClean, string.Join("\n", report.Issues.Select(i => i.Message)));
        Assert.NotNull(levels);
        Assert.NotNull(currencies);
        Assert.NotNull(upgrades);
        Assert.True(levels.levels.Count >= 12);
    }

    [Fact]
    public void Every_level_offers_choices_and_the_campaign_uses_both_movement_modes()
    {
        var levels = LevelsContent.Load(f.ContentRoot, f.World.Templates, new ContentReport())!;
        Assert.Contains(levels.levels, l => l.movementMode == MovementModeType.Classic);
        Assert.Contains(levels.levels, l => l.movementMode == MovementModeType.Sideways);
        foreach (var level in levels.levels)
        {
            // A row is a set of gates with exactly the same Z, and lone gates do not count: gates
            // at Z 10, 10 and 20 make one row.
            var rows = level.gatesData.GroupBy(g => g.position.Z).Count(g => g.Count() >= 2);
            Assert.True(rows >= 3, $"{level.SourceName} has {rows} rows of side-by-side gates");
            Assert.NotEmpty(level.enemiesData);
            Assert.NotEmpty(level.obstaclesData);
            Assert.NotEmpty(level.boostersData);
            var camera = levels.GetCameraData(level.cameraDataId)!;
            Assert.Equal(level.movementMode == MovementModeType.Sideways, camera.isMovingSideways);
        }
    }

    [Fact]
    public void Later_levels_are_longer_and_tougher()
    {
        var levels = LevelsContent.Load(f.ContentRoot, f.World.Templates, new ContentReport())!.levels;
        // Damage below 1 counts as 1, so a weak enemy still adds its full health: health 10 gives
        // 10 at damage 0.5 and 30 at damage 3.
        static float Toughness(LevelData l) => l.enemiesData.Sum(e => e.health * MathF.Max(1f, e.damage)) + l.obstaclesData.Sum(o => o.health);
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(Toughness(levels[i]) >= Toughness(levels[i - 1]), $"{levels[i].SourceName} is easier than the level before it");
            // The last finish record stands for a level's length; equal lengths pass, and a level
            // without finish records would throw here.
            Assert.True(levels[i].finishLevelData[^1].position.Z >= levels[i - 1].finishLevelData[^1].position.Z);
        }
    }

    [Fact]
    public void Upgrades_stay_worth_buying_through_the_campaign()
    {
        var report = new ContentReport();
        var levels = LevelsContent.Load(f.ContentRoot, f.World.Templates, report)!.levels;
        var upgrades = ProgressionContent.LoadUpgrades(f.ContentRoot, report)!.upgrades;
        // The chest amount lives on a component inside the bonus stage template, so a stage is
        // instantiated to read it. This one amount is used for all levels.
        var chest = f.World.Templates.Find(BonusStageModels.STRIPES)!.Instantiate(f.World).GetComponentInChildren<ChestBehavior>()!.rewardAmount;

        // Money a player certainly collects: the level reward, the chest and every drop; money gates come on top.
        static int Earned(LevelData l, int chest) => l.rewardAmount + chest + (int)l.obstaclesData.Cast<AbstractLevelDataWithDrop>()
            .Concat(l.enemiesData).Where(d => d.IsMoneyType).Sum(d => d.dropItemsCount * d.dropItemValue);
        // Earned truncates the summed drops to a whole number, not each drop by itself.
        var afterFirst = Earned(levels[0], chest);
        var campaign = levels.Sum(l => Earned(l, chest));
        var everything = upgrades.Sum(u => u.Upgrades.Sum(s => s.price));

        Assert.All(upgrades, u => Assert.True(u.GetUpgradeCost(1) <= afterFirst, $"{u.title}: the first stage is out of reach after level 1"));
        Assert.True(upgrades.Sum(u => u.GetUpgradeCost(1) + u.GetUpgradeCost(2)) <= levels.Take(3).Sum(l => Earned(l, chest)));
        // Both ends are inclusive and the third is an integer division: with upgrades costing 3000
        // in total, the campaign must pay 1000 to 2999, so it never covers everything.
        Assert.InRange(campaign, everything / 3, everything - 1);
    }
}
