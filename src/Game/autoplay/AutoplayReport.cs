namespace Corvel;

/// <summary>What the bot did: one entry per level played, in order.</summary>
public sealed class AutoplayReport
{
    public string Policy { get; set; } = "good";

    public List<LevelRunResult> Levels { get; } = new();

    public int Won
    {
        get
        {
            var n = 0;
            for (var i = 0; i < Levels.Count; i++) if (Levels[i].Outcome == LevelRunResult.WON) n++;
            return n;
        }
    }

    public int Failed
    {
        get
        {
            var n = 0;
            for (var i = 0; i < Levels.Count; i++) if (Levels[i].Outcome == LevelRunResult.FAILED) n++;
            return n;
        }
    }

    /// <summary>The runs added up level by level; filled when the bot stops.</summary>
    public List<BalanceRow> Balance { get; set; } = new();

    /// <summary>The heap after a full collection, every <see cref="AutoplaySettings.HeapEvery"/> levels.</summary>
    public List<HeapSample> Heap { get; } = new();

    /// <summary>True once the bot has played everything it was asked to, or has given up on a level.</summary>
    public bool Finished { get; set; }
}
