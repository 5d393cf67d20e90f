/*
 * Runs the real executable through GameProcess with the autoplay bot and reads the outcome of
 * twelve levels from its JSON report.
 */
namespace Integration.Tests;

public sealed class AutoplayRunTests
{
    [Fact]
    public void The_bot_plays_every_shipped_level_to_an_end_with_nothing_logged_at_error_level()
    {
        var result = GameProcess.Run(["--headless", "--autoplay", "--levels", "1-12"]);

        Assert.True(result.ExitCode == 0, result.StdErr);
        var report = result.Report!.RootElement;
        Assert.Empty(GameProcess.Strings(report.GetProperty("errors")));
        var levels = report.GetProperty("game").GetProperty("levels");
        Assert.Equal(12, levels.GetArrayLength());
        for (var i = 0; i < 12; i++)
        {
            // The command line counts levels from one and the report from zero, so "1-12" gives
            // indices 0 to 11, in order.
            Assert.Equal(i, levels[i].GetProperty("levelIndex").GetInt32());
            Assert.Contains(levels[i].GetProperty("outcome").GetString(), new[] { "won", "failed" });
        }
        // Later levels may be lost, but the first must be won.
        Assert.Equal("won", levels[0].GetProperty("outcome").GetString());
    }
}
