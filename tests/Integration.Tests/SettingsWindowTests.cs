namespace Integration.Tests;

/// <summary>The settings page in the real window, driven with scripted mouse clicks.</summary>
public sealed class SettingsWindowTests
{
    // Window pixels at 540 × 960: the gear at the top left of the main menu, the panel's close button, and
    // a point on the face of each switch, beside its caption.
    private const string Gear = "55,60";
    private const string Close = "472,520";
    private const string MusicSwitch = "472,628";
    private const int MusicX = 472;
    private const int SoundX = 250;
    private const int SwitchY = 628;

    private static bool IsSwitchOn((byte R, byte G, byte B) p) => p.B > 200 && p.R < 110;

    private static bool IsSwitchOff((byte R, byte G, byte B) p) => p.B is > 90 and < 150 && p.R < 110;

    [Fact]
    public void Music_switched_off_in_settings_stays_off_when_the_page_is_reopened_and_after_a_restart()
    {
        var xvfb = GameProcess.XvfbRun();
        if (xvfb is null) Assert.Fail("xvfb-run is not installed; install the xvfb package (as .ci/run does) to run the window test.");

        var dir = GameProcess.NewTempDir();
        var first = Path.Combine(dir, "first.png");
        var clicks = $"400:{Gear};440:{MusicSwitch};480:{Close};520:{Gear}";
        var run = GameProcess.Run(["--fixed-step", "--click", clicks, "--screenshot", first, "--screenshot-frame", "430,570", "--frames", "580"], dir, xvfb);
        Assert.True(run.ExitCode == 0, run.StdErr);
        var opened = PngImage.Load(Path.Combine(dir, "first-430.png"));
        Assert.True(IsSwitchOn(opened.Pixel(MusicX, SwitchY)), $"The music switch is not shown on at first: {opened.Pixel(MusicX, SwitchY)}.");
        var reopened = PngImage.Load(Path.Combine(dir, "first-570.png"));
        Assert.True(IsSwitchOff(reopened.Pixel(MusicX, SwitchY)), $"The music switch is not off after reopening: {reopened.Pixel(MusicX, SwitchY)}.");
        Assert.True(IsSwitchOn(reopened.Pixel(SoundX, SwitchY)), $"The sound switch changed too: {reopened.Pixel(SoundX, SwitchY)}.");

        var second = Path.Combine(dir, "second.png");
        run = GameProcess.Run(["--fixed-step", "--click", $"400:{Gear}", "--screenshot", second, "--screenshot-frame", "440", "--frames", "450"], dir, xvfb);
        Assert.True(run.ExitCode == 0, run.StdErr);
        var restarted = PngImage.Load(second);
        Assert.True(IsSwitchOff(restarted.Pixel(MusicX, SwitchY)), $"The music switch is on again after a restart: {restarted.Pixel(MusicX, SwitchY)}.");
        Assert.True(IsSwitchOn(restarted.Pixel(SoundX, SwitchY)), $"The sound switch is off after a restart: {restarted.Pixel(SoundX, SwitchY)}.");
    }
}
