namespace Corvel;

/// <summary>What the runs of one level add up to.</summary>
public sealed class BalanceRow
{
    /// <summary>The level number the player sees (1-based).</summary>
    public int LevelNumber { get; set; }

    public int Runs { get; set; }

    public int Won { get; set; }

    /// <summary>Won runs over all runs, 0 to 1.</summary>
    public double WinRate { get; set; }

    /// <summary>Median game seconds from the tap on play to the result.</summary>
    public double MedianSeconds { get; set; }

    /// <summary>Median squad size at the first finish line, over the runs that reached it; null when none did.</summary>
    public double? MedianSquadAtFirstFinish { get; set; }

    /// <summary>Median money earned in one run of the level.</summary>
    public double MedianMoneyEarned { get; set; }

    /// <summary>Money the player held when the level started.</summary>
    public int MoneyAtStart { get; set; }

    /// <summary>Upgrade stages the player could buy after the level with the money it had then.</summary>
    public int UpgradesAffordable { get; set; }

    /// <summary>The upgrade stages the level was played with.</summary>
    public string UpgradesAtStart { get; set; } = "";
}
