/*
 * Runs the game with different command-line options and judges it from outside, by its exit code,
 * its output streams and the JSON report it leaves. Each test makes one GameProcess.Run call and
 * then reads the result. Runs meant to succeed must exit with 0 before their report is opened,
 * while refused options must exit with 2 and explain themselves on standard error. The tests share
 * no state, so their order does not matter.
 */
namespace Integration.Tests;

public sealed class HeadlessStartupTests
{
    [Fact]
    public void Headless_run_reaches_the_game_scene_with_nothing_logged_at_error_level()
    {
        var result = GameProcess.Run(["--headless", "--frames", "300"]);

        // Standard error is passed as the failure message, so a failed start shows its own
        // explanation. This comes before Report is read, because the null-forgiving access below
        // relies on a run that finished properly.
        Assert.True(result.ExitCode == 0, result.StdErr);
        var report = result.Report!.RootElement;
        Assert.Equal(300, report.GetProperty("frames").GetInt64());
        Assert.Equal("Game", report.GetProperty("activeScene").GetString());
        Assert.Equal(0, report.GetProperty("errorCount").GetInt32());
        Assert.Empty(GameProcess.Strings(report.GetProperty("errors")));
        Assert.True(report.GetProperty("allocations").GetProperty("windowFrames").GetInt32() > 0);
    }

    [Fact]
    public void The_bot_plays_a_level_and_the_report_lists_it()
    {
        var result = GameProcess.Run(["--headless", "--autoplay", "--frames", "3000"]);

        Assert.True(result.ExitCode == 0, result.StdErr);
        var report = result.Report!.RootElement;
        Assert.Empty(GameProcess.Strings(report.GetProperty("errors")));
        var levels = report.GetProperty("game").GetProperty("levels");
        Assert.True(levels.GetArrayLength() >= 1);
        var first = levels[0];
        Assert.Equal(0, first.GetProperty("levelIndex").GetInt32());
        // The frame limit can cut a level short, so "running" is as valid here as a finished
        // level. The test asks only that the bot entered level index 0 and spent frames in it.
        Assert.Contains(first.GetProperty("outcome").GetString(), new[] { "won", "failed", "running" });
        Assert.True(first.GetProperty("frames").GetInt32() > 0);
        Assert.True(first.GetProperty("squadSize").GetInt32() >= 0);
    }

    [Fact]
    public void A_balance_run_adds_up_each_level_and_times_its_steady_frames()
    {
        var result = GameProcess.Run(["--headless", "--autoplay=good", "--levels", "1-1", "--runs", "2", "--seed", "7"]);

        Assert.True(result.ExitCode == 0, result.StdErr);
        var report = result.Report!.RootElement;
        var levels = report.GetProperty("game").GetProperty("levels");
        Assert.Equal(2, levels.GetArrayLength());
        // The seed rises by one with each run, so two runs from seed 7 must report 7 and then 8,
        // in that order.
        Assert.Equal(new[] { 7, 8 }, levels.EnumerateArray().Select(l => l.GetProperty("seed").GetInt32()));
        // Both runs play the same level, so they must fold into a single balance row whose run
        // count is 2.
        var row = Assert.Single(report.GetProperty("game").GetProperty("balance").EnumerateArray());
        Assert.Equal(1, row.GetProperty("levelNumber").GetInt32());
        Assert.Equal(2, row.GetProperty("runs").GetInt32());
        Assert.InRange(row.GetProperty("medianSeconds").GetDouble(), 10, 120);
        Assert.InRange(row.GetProperty("winRate").GetDouble(), 0, 1);
        var timing = report.GetProperty("frameTiming");
        Assert.True(timing.GetProperty("steadyFrames").GetInt64() > 0); // the second run's frames
        Assert.True(timing.GetProperty("p99Ms").GetDouble() >= timing.GetProperty("medianMs").GetDouble());
    }

    [Theory]
    [InlineData(null, "does not exist.")]
    [InlineData("not json {", "is not a run report: the report is not JSON: ")]
    [InlineData("{\"game\":{\"balance\":[1]}}", "is not a run report: a balance row lacks levelNumber, moneyAtStart or upgradesAtStart.")]
    public void An_upgrade_plan_that_is_missing_or_not_a_report_is_refused_in_one_line(string? content, string expected)
    {
        // The random name keeps parallel runs apart and ensures that the null case, which writes
        // no file, names a path that does not exist.
        var path = Path.Combine(Path.GetTempPath(), "corvel-plan-" + Guid.NewGuid().ToString("N") + ".json");
        if (content is not null) File.WriteAllText(path, content);
        try
        {
            var result = GameProcess.Run(["--headless", "--autoplay=careless", "--levels", "1-2", "--upgrades-from", path]);
            Assert.Equal(2, result.ExitCode);
            // Empty entries are dropped and the rest trimmed, so a trailing line break does not
            // count as a second line.
            var line = Assert.Single(result.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.StartsWith("--upgrades-from: '" + path + "' ", line, StringComparison.Ordinal);
            Assert.Contains(expected, line, StringComparison.Ordinal);
            // .NET stack trace lines start with this text, so finding it would mean an exception
            // dump reached the user.
            Assert.DoesNotContain("   at ", result.StdErr, StringComparison.Ordinal);
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so the null case needs no check of
            // its own.
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--bogus")]
    [InlineData("--autoplay=reckless")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        var result = GameProcess.Run(args);
        Assert.Equal(2, result.ExitCode);
        Assert.False(string.IsNullOrWhiteSpace(result.StdErr));
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var result = GameProcess.Run(["--help"]);
        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--headless", "--frames", "--seed", "--data-dir", "--content", "--screenshot", "--screenshot-frame", "--report" })
        {
            Assert.Contains(option, result.StdOut);
        }
    }
}
