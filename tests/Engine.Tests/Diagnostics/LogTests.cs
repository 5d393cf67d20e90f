/*
 * Checks that one log hands its entries to both sinks in the order logged, while a sink's minimum
 * level limits only what that sink keeps.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class LogTests
{
    [Fact]
    public void A_capturing_sink_keeps_only_entries_from_its_minimum_level_while_the_log_counts_them_all()
    {
        var log = new Log();
        var everything = new CapturingLogSink();
        var problems = new CapturingLogSink { MinimumLevel = LogLevel.Warning };
        log.AddSink(everything);
        log.AddSink(problems);

        log.Info("saved");
        log.Warning("slow disk");
        log.Error("write failed");
        log.Info("saved");

        Assert.Equal(["saved", "slow disk", "write failed", "saved"], everything.Entries.Select(e => e.Message));
        Assert.Equal(["slow disk", "write failed"], problems.Entries.Select(e => e.Message));
        // The log counts per entry, not per sink: two sinks still give one warning and one error.
        Assert.Equal((1, 1), (log.WarningCount, log.ErrorCount));
    }
}
