namespace Corvel;

/// <summary>What the bot plays and for how long.</summary>
public sealed class AutoplaySettings
{
    public AutoplayPolicy Policy { get; set; } = AutoplayPolicy.Good;

    /// <summary>Zero-based index of the first level to play; null plays from the saved level on.</summary>
    public int? FirstLevel { get; set; }

    /// <summary>Zero-based index of the last level to play (inclusive); null keeps going until <see cref="MaxLevels"/>.</summary>
    public int? LastLevel { get; set; }

    /// <summary>How many times each level of the range is played.</summary>
    public int RunsPerLevel { get; set; } = 1;

    /// <summary>The most levels the bot plays before it stops; 0 for no limit.</summary>
    public int MaxLevels { get; set; }

    /// <summary>Frames a level may run before the bot gives up on it and stops (the level counts as still running).</summary>
    public int MaxFramesPerLevel { get; set; } = 60 * 240;

    /// <summary>Frames the bot waits on a menu or result page before it presses on, as a player would.</summary>
    public int PageDelayFrames { get; set; } = 30;

    /// <summary>
    /// Whether the bot spends its money on upgrades between levels, cheapest stage first. Over a level range every
    /// run of a level starts from the money and stages the player had after the level before.
    /// </summary>
    public bool BuyUpgrades { get; set; } = true;

    /// <summary>When set, every level of a range starts from the money and upgrade stages this plan gives for it.</summary>
    public UpgradePlan? UpgradePlan { get; set; }

    /// <summary>
    /// When set, the bot does not start another level while this says the platform is still at work, and headless
    /// frames keep pace with the wall clock meanwhile. Headless play runs hundreds of times faster than the
    /// platform's own threads, so the cloud writes a finished level asks for would otherwise run on into the next
    /// level's play; a player is still on the result page when they end.
    /// </summary>
    public Func<bool>? PlatformBusy { get; set; }

    /// <summary>At most this long in real time the bot waits for the platform before it goes on all the same.</summary>
    public TimeSpan PlatformWaitLimit { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>When set, only the frames of this level (the number the player sees) count as steady play.</summary>
    public int? MeasureLevel { get; set; }

    /// <summary>When above zero, after every this many levels the heap is measured after a full collection (a soak run).</summary>
    public int HeapEvery { get; set; }

    /// <summary>When set, the shared random generator is reseeded with this seed plus the run's number before each level.</summary>
    public int? BaseSeed { get; set; }

    /// <summary>
    /// Settings from the command line's words: the policy ("good" or "careless"), an optional 1-based level range
    /// and the runs per level. Each run of a range gets its own seed, counted up from <paramref name="seed"/>.
    /// </summary>
    public static AutoplaySettings FromCommandLine(string? policy, int? firstLevel, int? lastLevel, int runs, int seed, int? measureLevel = null)
    {
        var settings = new AutoplaySettings
        {
            MeasureLevel = measureLevel,
            Policy = string.Equals(policy, "careless", StringComparison.Ordinal) ? AutoplayPolicy.Careless : AutoplayPolicy.Good,
            RunsPerLevel = Math.Max(1, runs),
        };
        if (firstLevel is int first)
        {
            settings.FirstLevel = Math.Max(0, first - 1);
            settings.LastLevel = Math.Max(settings.FirstLevel.Value, (lastLevel ?? first) - 1);
            settings.BaseSeed = seed;
        }
        return settings;
    }
}
