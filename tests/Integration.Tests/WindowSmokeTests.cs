namespace Integration.Tests;

/// <summary>Starts the real game in a window on a virtual X display and looks at what it draws.</summary>
public sealed class WindowSmokeTests
{
    private static string? XvfbRun()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(dir, "xvfb-run");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [Fact]
    public void The_window_shows_the_loading_screen_and_then_the_game_scene()
    {
        var xvfb = XvfbRun();
        if (xvfb is null)
        {
            // CI installs Xvfb and must run this test; elsewhere it needs a display server to exist.
            Assert.Fail("xvfb-run is not installed; install the xvfb package (as .ci/run does) to run the window test.");
        }

        var dir = GameProcess.NewTempDir();
        var shot = Path.Combine(dir, "shot.png");
        var result = GameProcess.Run(["--screenshot", shot, "--screenshot-frame", "30,400", "--frames", "420"], dir, xvfb);

        Assert.True(result.ExitCode == 0, result.StdErr);
        var loading = PngImage.Load(Path.Combine(dir, "shot-30.png"));
        var game = PngImage.Load(Path.Combine(dir, "shot-400.png"));
        Assert.Equal(540, loading.Width);
        Assert.Equal(960, loading.Height);
        Assert.True(loading.DistinctColours() > 2, "The loading screen is one flat colour.");
        Assert.True(game.DistinctColours() > 8, "The game scene is nearly one flat colour.");
        Assert.NotEqual(loading.Pixel(270, 480), game.Pixel(270, 480));
    }
}
