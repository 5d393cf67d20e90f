namespace Integration.Tests;

/// <summary>Starts the real game in a window on a virtual X display and looks at what it draws.</summary>
public sealed class WindowSmokeTests
{
    private static string? XvfbRun() => GameProcess.XvfbRun();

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

    private static bool IsPanelNavy((byte R, byte G, byte B) p) => p.R < 70 && p.G < 100 && p.B > p.R + 20;

    [Fact]
    public void The_main_menu_shows_its_upgrade_rows_and_play_shows_the_overlay_with_its_pause_button()
    {
        var xvfb = XvfbRun();
        if (xvfb is null) Assert.Fail("xvfb-run is not installed; install the xvfb package (as .ci/run does) to run the window test.");

        var dir = GameProcess.NewTempDir();
        var menuShot = Path.Combine(dir, "menu.png");
        var menuRun = GameProcess.Run(["--screenshot", menuShot, "--screenshot-frame", "400", "--frames", "410"], dir, xvfb);
        Assert.True(menuRun.ExitCode == 0, menuRun.StdErr);
        var menu = PngImage.Load(menuShot);
        // The three upgrade cards stand side by side across the bottom of the window; their middles are dark blue.
        Assert.True(IsPanelNavy(menu.Pixel(28, 830)), $"No upgrade card at the lower left: {menu.Pixel(28, 830)}.");
        Assert.True(IsPanelNavy(menu.Pixel(203, 830)), $"No upgrade card in the lower middle: {menu.Pixel(203, 830)}.");
        Assert.True(IsPanelNavy(menu.Pixel(378, 830)), $"No upgrade card at the lower right: {menu.Pixel(378, 830)}.");

        var playShot = Path.Combine(dir, "play.png");
        var playRun = GameProcess.Run(["--autoplay", "--fixed-step", "--screenshot", playShot, "--screenshot-frame", "900", "--frames", "910"], dir, xvfb);
        Assert.True(playRun.ExitCode == 0, playRun.StdErr);
        var play = PngImage.Load(playShot);
        // In play the cards are gone and the round pause button sits in the top left corner.
        Assert.False(IsPanelNavy(play.Pixel(203, 830)), "The upgrade cards are still shown during play.");
        Assert.True(IsPanelNavy(play.Pixel(38, 60)), $"No pause button in the top left corner: {play.Pixel(38, 60)}.");
    }

    [Fact]
    public void After_the_bot_wins_level_one_the_window_shows_the_level_complete_screen()
    {
        var xvfb = XvfbRun();
        if (xvfb is null) Assert.Fail("xvfb-run is not installed; install the xvfb package (as .ci/run does) to run the window test.");

        // With a fixed step the window runs frame for frame like a headless run: level 1 is won near frame 1950.
        var dir = GameProcess.NewTempDir();
        var shot = Path.Combine(dir, "complete.png");
        var run = GameProcess.Run(["--autoplay", "--fixed-step", "--screenshot", shot, "--screenshot-frame", "1990", "--frames", "2000"], dir, xvfb);
        Assert.True(run.ExitCode == 0, run.StdErr);
        var image = PngImage.Load(shot);

        // The gold "LEVEL COMPLETE" title runs across the upper third of the screen.
        var gold = 0;
        for (var y = 240; y < 290; y += 2)
        {
            for (var x = 20; x < 520; x += 2)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (r > 200 && g > 150 && b < 120) gold++;
            }
        }
        Assert.True(gold > 300, $"No gold title where the level-complete screen shows it ({gold} gold samples).");
    }
}
