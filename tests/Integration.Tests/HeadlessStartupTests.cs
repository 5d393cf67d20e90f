namespace Integration.Tests;

public sealed class HeadlessStartupTests
{
    [Fact]
    public void Headless_run_reaches_the_game_scene_with_nothing_logged_at_error_level()
    {
        var result = GameProcess.Run(["--headless", "--frames", "300"]);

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
        Assert.Contains(first.GetProperty("outcome").GetString(), new[] { "won", "failed", "running" });
        Assert.True(first.GetProperty("frames").GetInt32() > 0);
        Assert.True(first.GetProperty("squadSize").GetInt32() >= 0);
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
