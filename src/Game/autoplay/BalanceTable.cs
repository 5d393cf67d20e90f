/*
 * Groups finished runs by level number and condenses each group into one row of win rate, medians
 * and starting state. From first sorts the runs into per-level lists, then builds the rows,
 * handing Median a fresh list for each middle value. Nothing is kept between calls.
 */
namespace Corvel;

/// <summary>Adds up the bot's runs level by level.</summary>
public static class BalanceTable
{
    /// <summary>One row per level, in the order the levels were first played.</summary>
    public static List<BalanceRow> From(IReadOnlyList<LevelRunResult> runs, IReadOnlyDictionary<int, int>? upgradesAffordable = null)
    {
        var rows = new List<BalanceRow>();
        // Holds level numbers in first-seen order, since a Dictionary does not promise its
        // enumeration order.
        var order = new List<int>();
        var byLevel = new Dictionary<int, List<LevelRunResult>>();
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            // Skipping unfinished runs before a group is made means every group has at least one
            // run, which the division by list.Count and the reads of list[0] below depend on.
            if (run.Outcome == LevelRunResult.RUNNING) continue;
            if (!byLevel.TryGetValue(run.LevelNumber, out var list))
            {
                byLevel[run.LevelNumber] = list = new List<LevelRunResult>();
                order.Add(run.LevelNumber);
            }
            list.Add(run);
        }
        foreach (var level in order)
        {
            var list = byLevel[level];
            var won = list.Count(r => r.Outcome == LevelRunResult.WON);
            // Runs without a squad count are left out, not taken as zero, so they cannot pull the
            // median down.
            var squads = list.Where(r => r.SquadAtFirstFinish is not null).Select(r => (double)r.SquadAtFirstFinish!.Value).ToList();
            rows.Add(new BalanceRow
            {
                LevelNumber = level,
                Runs = list.Count,
                Won = won,
                WinRate = Math.Round((double)won / list.Count, 3),
                MedianSeconds = Math.Round(Median(list.Select(r => r.Seconds).ToList()), 1),
                MedianSquadAtFirstFinish = squads.Count == 0 ? null : Median(squads),
                MedianMoneyEarned = Median(list.Select(r => (double)r.MoneyEarned).ToList()),
                MoneyAtStart = list[0].MoneyAtStart,
                UpgradesAffordable = upgradesAffordable is not null && upgradesAffordable.TryGetValue(level, out var n) ? n : 0,
                UpgradesAtStart = list[0].Upgrades,
            });
        }
        return rows;
    }

    /// <summary>The middle value (the mean of the two middle values for an even count); 0 for none.</summary>
    public static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        // Reorders the caller's list in place.
        values.Sort();
        var mid = values.Count / 2;
        // For 4, 1, 3, 2 the sorted middle pair is 2 and 3, giving 2.5.
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }
}
