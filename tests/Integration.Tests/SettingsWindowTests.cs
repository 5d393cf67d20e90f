/*
 * Checks through screenshots that settings persist and that signing out restarts the game. Each
 * test scripts clicks as frame:x,y entries, captures chosen frames, then loads the images with
 * PngImage and classifies single pixels by colour. A click must come some frames before the
 * capture that judges it, so frame numbers and coordinates have to be changed together. Both tests
 * fail, rather than skip, when no virtual display is available.
 */
namespace Integration.Tests;

/// <summary>The settings page in the real window, driven with scripted mouse clicks.</summary>
public sealed class SettingsWindowTests
{
    // Window pixels at 540 × 960: the gear at the top left of the main menu, the panel's close button, and
    // a point on the face of each switch, beside its caption.
    private const string Gear = "55,60";
    private const string Close = "472,520";
    private const string MusicSwitch = "472,628";
    private const string SignOut = "270,892";
    /// <summary>
    /// The pixel checks sample the very point that MusicSwitch clicks, so the two must move
    /// together.
    /// </summary>
    private const int MusicX = 472;
    private const int SoundX = 250;
    private const int SwitchY = 628;

    private static bool IsSwitchOn((byte R, byte G, byte B) p) => p.B > 200 && p.R < 110;

    /// <summary>
    /// The blue range stops well short of the one for a lit switch. A blue of 170 is neither on nor
    /// off, so an unexpected colour fails either check.
    /// </summary>
    private static bool IsSwitchOff((byte R, byte G, byte B) p) => p.B is > 90 and < 150 && p.R < 110;

    [Fact]
    public void Music_switched_off_in_settings_stays_off_when_the_page_is_reopened_and_after_a_restart()
    {
        var xvfb = GameProcess.XvfbRun();
        if (xvfb is null) Assert.Fail("xvfb-run is not installed; install the xvfb package (as .ci/run does) to run the window test.");

        var dir = GameProcess.NewTempDir();
        var first = Path.Combine(dir, "first.png");
        // Frames count from the end of the loading screen, when the main menu is up.
        var clicks = $"60:{Gear};100:{MusicSwitch};140:{Close};180:{Gear}";
        // Frame 60 opens the page, 90 captures it, 100 flips the switch, 140 closes, 180 reopens
        // and 230 captures again. With several capture frames, each image gets its frame number in
        // its name.
        var run = GameProcess.Run(["--fixed-step", "--count-from-game", "--click", clicks, "--screenshot", first, "--screenshot-frame", "90,230", "--frames", "240"], dir, xvfb);
        Assert.True(run.ExitCode == 0, run.StdErr);
        var opened = PngImage.Load(Path.Combine(dir, "first-90.png"));
        Assert.True(IsSwitchOn(opened.Pixel(MusicX, SwitchY)), $"The music switch is not shown on at first: {opened.Pixel(MusicX, SwitchY)}.");
        var reopened = PngImage.Load(Path.Combine(dir, "first-230.png"));
        Assert.True(IsSwitchOff(reopened.Pixel(MusicX, SwitchY)), $"The music switch is not off after reopening: {reopened.Pixel(MusicX, SwitchY)}.");
        // The sound switch serves as a control: it shows that the click changed one setting and
        // not the whole page.
        Assert.True(IsSwitchOn(reopened.Pixel(SoundX, SwitchY)), $"The sound switch changed too: {reopened.Pixel(SoundX, SwitchY)}.");

        var second = Path.Combine(dir, "second.png");
        // Reuses the first run's directory, which is what links the two processes; a new one would
        // not test persistence. With one capture frame the image keeps the plain file name.
        run = GameProcess.Run(["--fixed-step", "--count-from-game", "--click", $"60:{Gear}", "--screenshot", second, "--screenshot-frame", "100", "--frames", "110"], dir, xvfb);
        Assert.True(run.ExitCode == 0, run.StdErr);
        var restarted = PngImage.Load(second);
        Assert.True(IsSwitchOff(restarted.Pixel(MusicX, SwitchY)), $"The music switch is on again after a restart: {restarted.Pixel(MusicX, SwitchY)}.");
        Assert.True(IsSwitchOn(restarted.Pixel(SoundX, SwitchY)), $"The sound switch is off after a restart: {restarted.Pixel(SoundX, SwitchY)}.");
    }

    private static bool IsLoadingNavy((byte R, byte G, byte B) p) => p.R < 40 && p.G < 50 && p.B is > 40 and < 80;

    /// <summary>
    /// Compares channels with each other rather than with fixed levels, so light and dark greens
    /// both pass: (90, 160, 70) does, grey does not.
    /// </summary>
    private static bool IsGrass((byte R, byte G, byte B) p) => p.G > p.R + 40 && p.G > p.B + 40;

    [Fact]
    public void Signing_out_in_settings_restarts_the_game_from_the_loading_screen_in_the_same_process()
    {
        var xvfb = GameProcess.XvfbRun();
        if (xvfb is null) Assert.Fail("xvfb-run is not installed; install the xvfb package (as .ci/run does) to run the window test.");

        var dir = GameProcess.NewTempDir();
        var shot = Path.Combine(dir, "signout.png");
        // Captures fall just before the sign-out click at frame 100, just after it, and near the
        // end. All three come from one process, so a game that quit on signing out could not
        // produce the last.
        var run = GameProcess.Run(["--fixed-step", "--count-from-game", "--click", $"60:{Gear};100:{SignOut}", "--screenshot", shot, "--screenshot-frame", "95,106,890", "--frames", "900"], dir, xvfb);
        Assert.True(run.ExitCode == 0, run.StdErr);
        var before = PngImage.Load(Path.Combine(dir, "signout-95.png"));
        Assert.True(IsGrass(before.Pixel(10, 300)), $"The main menu is not behind the settings before signing out: {before.Pixel(10, 300)}.");
        var restarting = PngImage.Load(Path.Combine(dir, "signout-106.png"));
        // The point at (10, 300) was grass in the previous capture, so navy there means the menu
        // itself has gone, not only the settings panel.
        Assert.True(IsLoadingNavy(restarting.Pixel(270, 200)) && IsLoadingNavy(restarting.Pixel(10, 300)), $"No loading screen after signing out: {restarting.Pixel(270, 200)}.");
        // The run signs in as its test account, so the start-up signs in again by itself and the menu returns.
        var after = PngImage.Load(Path.Combine(dir, "signout-890.png"));
        Assert.True(IsGrass(after.Pixel(10, 300)), $"The main menu did not come back after the restart: {after.Pixel(10, 300)}.");
        // Looks for an exception that was printed even though the exit code stayed 0.
        Assert.DoesNotContain("Unhandled exception", run.StdErr, StringComparison.Ordinal);
    }
}
