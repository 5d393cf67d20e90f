/*
 * Checks the upgrade ladders: stored levels, purchases paid from the wallet, and the validation of
 * their content. Ladder builds an upgrade from price and value pairs, and Bind connects it to its
 * save record before a test reads or raises its level. TryPurchase joins the two systems, taking
 * the next stage's price from the wallet and raising the level. The wallet starts empty, so a test
 * that buys sets the balance itself.
 */
using Corvel.Tests.Framework;
using Corvel.Tests.Level;
using Corvel.Upgrades;
using Engine.Diagnostics;

namespace Corvel.Tests.Progression;

[Collection(StaticServicesCollection.Name)]
public sealed class UpgradesTests : IDisposable
{
    private readonly LevelWorldFixture f = new();

    public UpgradesTests()
    {
        CurrencyController.Init(new CurrencyDatabase
        {
            currencies = [new Currency { currencyType = CurrencyType.Money, defaultAmount = 0, data = new CurrencyData { dropTemplateName = DropModels.MONEY_COIN } }],
        }, f.World);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The position of a stage is its level, counted from 0, and its price is what it costs to
    /// reach it from the stage before. The first stage is therefore normally free.
    /// </summary>
    private static FloatUpgrade Ladder(UpgradeType type, params (int price, float value)[] stages) => new()
    {
        upgradeType = type,
        title = type.ToString(),
        upgrades = stages.Select(s => new FloatUpgrade.Stage { price = s.price, value = s.value }).ToArray(),
    };

    [Fact]
    public void A_stored_level_beyond_the_ladder_is_clamped_to_the_top_and_reported()
    {
        var damage = Ladder(UpgradeType.Damage, (0, 1f), (10, 2f), (20, 3f));
        UpgradesController.Bind(new UpgradesDatabase { upgrades = [damage] }, f.World);
        // The three stages allow levels 0 to 2. Reading the current stage below is what clamps the
        // 7 and writes 2 back, so later reads find a valid level and log no second error.
        damage.UpgradeLevel = 7;

        Assert.Equal(3f, damage.GetCurrentStage()!.value);
        Assert.Equal(2, damage.UpgradeLevel);
        Assert.Equal(["[Perks]: Perk level is out of range!"], f.Log.Errors);
        Assert.True(damage.IsMaxedOut);
        Assert.Null(damage.GetNextStage());
        // Index 3 lies beyond the ladder, and -1 marks that there is no such price.
        Assert.Equal(-1, damage.GetUpgradeCost(3));
        Assert.Equal(20, damage.GetUpgradeCost(2));
    }

    [Fact]
    public void The_level_lives_in_the_save_record_named_after_the_type()
    {
        var rate = Ladder(UpgradeType.FireRate, (0, 2f), (10, 3f));
        var second = Ladder(UpgradeType.FireRate, (0, 9f));
        UpgradesController.Bind(new UpgradesDatabase { upgrades = [rate, second] }, f.World);

        // Raises the level without payment: the stage costs 10 and the wallet is empty.
        rate.UpgradeStage();
        Assert.Equal(1, SaveController.GetSaveObject<UpgradeSavableObject>("upgrades:FireRate")!.upgradeLevel);
        Assert.Same(rate, UpgradesController.GetUpgrade<FloatUpgrade>(UpgradeType.FireRate));
        // The second ladder was never raised, but it has the same type and so shares the record.
        Assert.Equal(1, second.UpgradeLevel);
        Assert.Null(UpgradesController.GetUpgradeByType(UpgradeType.Damage));
        Assert.Equal(["[Perks]: Upgrade with type Damage isn't registered!"], f.Log.Errors);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_the_top_stage_cannot_be_passed()
    {
        var health = Ladder(UpgradeType.PlayerHealth, (0, 10f), (40, 12f), (80, 14f));
        UpgradesController.Bind(new UpgradesDatabase { upgrades = [health] }, f.World);
        var raised = 0;
        health.OnUpgraded += () => raised++;
        // One short of the price of 40, so the first attempt has to fail.
        CurrencyController.Set(CurrencyType.Money, 39);

        Assert.False(UpgradesController.TryPurchase(health));
        CurrencyController.Add(CurrencyType.Money, 1);
        Assert.True(UpgradesController.TryPurchase(health));
        Assert.Equal(0, CurrencyController.Get(CurrencyType.Money));
        Assert.Equal(12f, health.GetCurrentStage()!.value);
        // A purchase is written to disk at once, so nothing is left waiting for a later save.
        Assert.False(SaveController.IsSaveRequired);
        Assert.True(File.Exists(Path.Combine(f.Directory, "save")));

        CurrencyController.Add(CurrencyType.Money, 1000);
        Assert.True(UpgradesController.TryPurchase(health));
        // At the top the purchase is refused before any money is taken: 1000 - 80 leaves 920.
        // UpgradeStage does nothing there either, so the event count stays at 2.
        Assert.False(UpgradesController.TryPurchase(health));
        health.UpgradeStage();
        Assert.Equal(2, health.UpgradeLevel);
        Assert.Equal(920, CurrencyController.Get(CurrencyType.Money));
        Assert.Equal(2, raised);
    }

    [Fact]
    public void A_single_stage_upgrade_is_maxed_out_from_the_start()
    {
        // Level 0 is both the start and the top, so there is no next stage to buy.
        var upgrade = Ladder(UpgradeType.Damage, (0, 1f));
        UpgradesController.Bind(new UpgradesDatabase { upgrades = [upgrade] }, f.World);
        Assert.True(upgrade.IsMaxedOut);
        Assert.Null(upgrade.NextStage);
        Assert.False(UpgradesController.TryPurchase(upgrade));
    }

    [Fact]
    public void The_shipped_ladders_cost_more_and_give_more_at_every_stage()
    {
        var report = new ContentReport();
        var db = ProgressionContent.LoadUpgrades(f.ContentRoot, report)!;
        Assert.True(report.IsClean);
        Assert.Equal(3, db.upgrades.Length);

        // The first ladder breaks three rules at once, the second repeats its type, and two types
        // are missing, which makes six messages.
        var broken = new UpgradesDatabase { upgrades = [Ladder(UpgradeType.Damage, (5, 1f), (3, 1f)), Ladder(UpgradeType.Damage, (0, 1f))] };
        // Adds to the same report, so the list below is exact only because loading left it clean.
        // Messages count stages from 1, while levels count from 0.
        ProgressionContent.Validate(broken, "upgrades/broken.json", report);
        Assert.Equal(
            [
                "upgrades/broken.json, upgrade #1 'Damage': stage 1 is the free starting stage, but it costs 5",
                "upgrades/broken.json, upgrade #1 'Damage': stage 2 is cheaper than stage 1",
                "upgrades/broken.json, upgrade #1 'Damage': stage 2 does not raise the value above stage 1, so buying it gains nothing",
                "upgrades/broken.json, upgrade #2 'Damage': the type is listed twice (the second one is never offered)",
                "upgrades/broken.json: there is no FireRate upgrade",
                "upgrades/broken.json: there is no PlayerHealth upgrade",
            ],
            report.Issues.Select(i => i.Message));
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
