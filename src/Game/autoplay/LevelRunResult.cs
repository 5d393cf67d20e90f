namespace Corvel;

/// <summary>One level the bot played.</summary>
public sealed class LevelRunResult
{
    public const string WON = "won";
    public const string FAILED = "failed";
    public const string RUNNING = "running";

    /// <summary>Zero-based index of the level in the database (after the past-the-end rule).</summary>
    public int LevelIndex { get; set; }

    /// <summary>The level number the player sees (saved index + 1).</summary>
    public int LevelNumber { get; set; }

    /// <summary>The seed of the shared random generator for this run, when the bot set one.</summary>
    public int? Seed { get; set; }

    /// <summary>"won", "failed", or "running" when the run stopped before the level ended.</summary>
    public string Outcome { get; set; } = RUNNING;

    /// <summary>Frames from the tap on play to the result (or to the stop).</summary>
    public long Frames { get; set; }

    /// <summary>Characters in the squad when the level ended (or when the run stopped).</summary>
    public int SquadSize { get; set; }

    /// <summary>Money gained from the start of the level until the bot was back in the main menu.</summary>
    public int MoneyEarned { get; set; }
}
