/*
 * Checks how run results become balance rows, how a report's rows become an upgrade plan, and how
 * number texts are cached. BalanceTable.From groups runs by level and takes medians;
 * UpgradePlan.FromReport reads such rows back from JSON, with the stages held as text that
 * TryParseStages splits. The inputs are built in memory, so no scene is started.
 */
using Corvel;

namespace Game.Tests.Autoplay;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class BalanceTableTests
{
    /// <summary>
    /// Starting money and upgrades follow from the level, so level 3 starts with 30 and "Damage 3"
    /// and a row can be told by them. A null squad stands for a run that never crossed the first
    /// finish.
    /// </summary>
    private static LevelRunResult Run(int level, string outcome, double seconds, int? squad, int money) => new()
    {
        LevelNumber = level,
        Outcome = outcome,
        Seconds = seconds,
        SquadAtFirstFinish = squad,
        MoneyEarned = money,
        MoneyAtStart = level * 10,
        Upgrades = "Damage " + level,
    };

    [Fact]
    public void Runs_add_up_per_level_in_play_order_and_unfinished_runs_are_left_out()
    {
        var runs = new List<LevelRunResult>
        {
            Run(3, LevelRunResult.WON, 30, 5, 100),
            Run(3, "failed", 10, null, 20),
            Run(3, LevelRunResult.WON, 40, 7, 120),
            Run(3, "running", 99, 9, 999),
            Run(1, "failed", 12, null, 5),
            Run(1, "failed", 14, null, 7),
        };
        // Only level 3 has an entry, so level 1 falls back to 0 affordable upgrades.
        var rows = BalanceTable.From(runs, new Dictionary<int, int> { [3] = 2 });

        // Rows keep the order in which levels first appear, not numeric order.
        Assert.Equal(new[] { 3, 1 }, rows.Select(r => r.LevelNumber));
        var three = rows[0];
        // Four runs are listed, but the running one is dropped; its 99 seconds and 999 money would
        // otherwise shift the medians.
        Assert.Equal(3, three.Runs);
        Assert.Equal(2, three.Won);
        // Two wins in three runs, rounded to three decimals.
        Assert.Equal(0.667, three.WinRate);
        Assert.Equal(30, three.MedianSeconds);
        Assert.Equal(6, three.MedianSquadAtFirstFinish); // over the two runs that crossed it
        Assert.Equal(100, three.MedianMoneyEarned);
        Assert.Equal(30, three.MoneyAtStart);
        Assert.Equal("Damage 3", three.UpgradesAtStart);
        Assert.Equal(2, three.UpgradesAffordable);

        var one = rows[1];
        Assert.Equal(0, one.WinRate);
        Assert.Null(one.MedianSquadAtFirstFinish);
        // The mean of 12 and 14, as an even count has no middle value.
        Assert.Equal(13, one.MedianSeconds);
        Assert.Equal(0, one.UpgradesAffordable);
    }

    /// <summary>
    /// An empty list gives 0 instead of failing. Values arrive unsorted: 8, 2, 6, 4 sort to 2, 4,
    /// 6, 8, and the mean of 4 and 6 is 5.
    /// </summary>
    [Theory]
    [InlineData(new double[0], 0)]
    [InlineData(new[] { 4.0 }, 4)]
    [InlineData(new[] { 9.0, 1, 5 }, 5)]
    [InlineData(new[] { 8.0, 2, 6, 4 }, 5)]
    public void The_median_is_the_middle_value_or_the_mean_of_the_middle_two(double[] values, double median) =>
        Assert.Equal(median, BalanceTable.Median(values.ToList()));

    [Fact]
    public void An_upgrade_plan_reads_the_balance_rows_of_a_report()
    {
        const string json = """
            {"game": {"balance": [
              {"levelNumber": 1, "moneyAtStart": 0, "upgradesAtStart": "Damage 0, FireRate 0, PlayerHealth 0"},
              {"levelNumber": 2, "moneyAtStart": 14, "upgradesAtStart": "Damage 1, FireRate 2, PlayerHealth 0"}
            ]}}
            """;
        var plan = UpgradePlan.FromReport(json, out var error);
        Assert.Null(error);
        Assert.Equal(2, plan!.Count);
        Assert.True(UpgradePlan.TryParseStages("Damage 1, FireRate 2, PlayerHealth 0", out var stages));
        Assert.Equal(new Dictionary<string, int> { ["Damage"] = 1, ["FireRate"] = 2, ["PlayerHealth"] = 0 }, stages);
    }

    /// <summary>
    /// The cases fail at successive depths: text that is not JSON, no balance list, a row without
    /// its money and upgrades, and a stage that is not a number.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"frames": 10}""")]
    [InlineData("""{"game": {"balance": [{"levelNumber": 1}]}}""")]
    [InlineData("""{"game": {"balance": [{"levelNumber": 1, "moneyAtStart": 0, "upgradesAtStart": "Damage lots"}]}}""")]
    public void A_report_without_readable_balance_rows_gives_no_plan_and_says_why(string json)
    {
        Assert.Null(UpgradePlan.FromReport(json, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData("-", 12.5f, "0.#")]
    [InlineData("X", 2f, "0.#")]
    [InlineData("+", 0.1f, "0.#")]
    [InlineData("", 1e9f, "0")]
    public void Cached_number_texts_read_as_freshly_formatted_ones_and_are_made_once(string prefix, float value, string format)
    {
        var first = NumberTextCache.Get(prefix, value, format);
        Assert.Equal(prefix + value.ToString(format, System.Globalization.CultureInfo.InvariantCulture), first);
        // Same compares references, so an equal text formatted a second time would fail here.
        Assert.Same(first, NumberTextCache.Get(prefix, value, format));
        Assert.Equal(prefix + ((double)value).ToString(format, System.Globalization.CultureInfo.InvariantCulture), NumberTextCache.Get(prefix, (double)value, format));
    }
}
