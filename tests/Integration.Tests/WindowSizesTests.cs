namespace Integration.Tests;

/// <summary>
/// The game in the three window shapes it is judged at: a portrait window and full screen at 5:4 and 16:9. The menu,
/// play, the opened chest and the level-complete screen are captured and checked for what a program can see.
/// </summary>
public sealed class WindowSizesTests
{
    public static TheoryData<string, bool> Screens => new() { { "1080x1920", false }, { "1280x1024", true }, { "1920x1080", true } };

    // The town theme's sky, as the window draws it.
    private static bool IsSky((byte R, byte G, byte B) p) => Math.Abs(p.R - 135) < 14 && Math.Abs(p.G - 189) < 14 && Math.Abs(p.B - 235) < 14;

    private static double SkyShare(PngImage image)
    {
        var sky = 0;
        var all = 0;
        for (var y = 0; y < image.Height; y += 3)
        {
            for (var x = 0; x < image.Width; x += 3)
            {
                all++;
                if (IsSky(image.Pixel(x, y))) sky++;
            }
        }
        return (double)sky / all;
    }

    private static bool IsGold((byte R, byte G, byte B) p) => p.R > 200 && p.G > 150 && p.B < 120;

    // Software rendering of a full 16:9 screen for 2000 frames is slow on a busy machine: the runs get long time limits.
    [Theory]
    [MemberData(nameof(Screens))]
    public void Menu_play_chest_and_level_complete_show_ground_to_every_edge_and_the_title_inside_the_screen(string screen, bool fullscreen)
    {
        var xvfb = GameProcess.XvfbRun();
        if (xvfb is null) Assert.Fail("xvfb-run is not installed; install the xvfb package (as .ci/run does) to run the window test.");
        var size = fullscreen ? screen.Split('x').Select(int.Parse).ToArray() : [540, 960];
        var extra = fullscreen ? new[] { "--fullscreen" } : [];

        var dir = GameProcess.NewTempDir();
        var menuShot = Path.Combine(dir, "menu.png");
        var menuRun = GameProcess.Run(["--account", "tester", "--fixed-step", "--screenshot", menuShot, "--screenshot-frame", "300", "--frames", "305", .. extra], dir, xvfb, timeoutSeconds: 900, screen: screen);
        Assert.True(menuRun.ExitCode == 0, menuRun.StdErr);

        var shot = Path.Combine(dir, "run.png");
        var run = GameProcess.Run(["--autoplay", "--fixed-step", "--screenshot", shot, "--screenshot-frame", "900,1900,1990", "--frames", "2000", .. extra], dir, xvfb, timeoutSeconds: 2400, screen: screen);
        Assert.True(run.ExitCode == 0, run.StdErr);

        var shots = new[] { ("menu", menuShot), ("play", Path.Combine(dir, "run-900.png")), ("chest", Path.Combine(dir, "run-1900.png")) };
        foreach (var (name, path) in shots)
        {
            var image = PngImage.Load(path);
            Assert.Equal(size[0], image.Width);
            Assert.Equal(size[1], image.Height);
            Assert.True(image.DistinctColours() > 8, $"The {name} screenshot at {screen} is nearly one flat colour.");
            var sky = SkyShare(image);
            Assert.True(sky < 0.002, $"The {name} screenshot at {screen} shows sky where the ground should be ({sky:P1} of it).");
        }

        // The gold title of the complete screen stands clear of both edges.
        var complete = PngImage.Load(Path.Combine(dir, "run-1990.png"));
        var gold = 0;
        var margin = complete.Width / 40;
        for (var y = 0; y < complete.Height / 2; y += 2)
        {
            for (var x = 0; x < complete.Width; x += 2)
            {
                if (!IsGold(complete.Pixel(x, y))) continue;
                gold++;
                Assert.True(x >= margin && x < complete.Width - margin, $"At {screen} the level-complete title reaches the screen's edge (x {x}).");
            }
        }
        Assert.True(gold > 200, $"No gold title on the level-complete screen at {screen} ({gold} gold samples).");
    }
}
