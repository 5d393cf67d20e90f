namespace Integration.Tests;

/// <summary>The store page in the real window, opened with a scripted click on the main menu's store button.</summary>
public sealed class StoreWindowTests
{
    private static bool IsBuyGreen((byte R, byte G, byte B) p) => p.G > 160 && p.R < 120 && p.B < 120;

    private static bool IsFreeBlue((byte R, byte G, byte B) p) => p.B > 200 && p.R < 110;

    private static bool IsRibbonRed((byte R, byte G, byte B) p) => p.R > 200 && p.G < 110 && p.B < 120;

    [Fact]
    public void The_store_opens_from_the_menu_with_free_offers_packs_and_the_best_value_ribbon()
    {
        var xvfb = GameProcess.XvfbRun();
        if (xvfb is null) Assert.Fail("xvfb-run is not installed; install the xvfb package (as .ci/run does) to run the window test.");

        var dir = GameProcess.NewTempDir();
        var shot = Path.Combine(dir, "store.png");
        // At 540 × 960 the store button sits at the right edge, a third down the screen.
        var run = GameProcess.Run(["--fixed-step", "--count-from-game", "--click", "60:485,300", "--screenshot", shot, "--screenshot-frame", "110", "--frames", "120"], dir, xvfb);
        Assert.True(run.ExitCode == 0, run.StdErr);
        var store = PngImage.Load(shot);

        // Two free offers on top, then eight green buy buttons down the right of the column.
        Assert.True(IsFreeBlue(store.Pixel(400, 157)), $"No free offer's button: {store.Pixel(400, 157)}.");
        Assert.True(IsFreeBlue(store.Pixel(400, 226)), $"No second free offer's button: {store.Pixel(400, 226)}.");
        for (var i = 0; i < 8; i++)
        {
            var y = 295 + i * 69;
            Assert.True(IsBuyGreen(store.Pixel(390, y)), $"No green buy button in row {i + 3}: {store.Pixel(390, y)}.");
        }
        var ribbon = 0;
        for (var y = 738; y < 760; y++)
        {
            for (var x = 385; x < 500; x++)
            {
                if (IsRibbonRed(store.Pixel(x, y))) ribbon++;
            }
        }
        Assert.True(ribbon > 900, $"No BEST VALUE ribbon over the last pack ({ribbon} red samples).");
    }

    /// <summary>The money of the account's cloud copy and the orders it holds as handled, from the bridge's operator command.</summary>
    private static (int Money, int Handled) CloudCopy(string dir)
    {
        var (code, output) = GameProcess.Operator(["bridge", "cloud", "show", GameProcess.Account], dir);
        Assert.True(code == 0, output);
        using var json = System.Text.Json.JsonDocument.Parse(output[output.IndexOf('{')..]);
        var root = json.RootElement;
        return (root.GetProperty("wallet").GetProperty("money").GetInt32(), root.GetProperty("processed_transactions").GetArrayLength());
    }

    [Fact]
    public void A_pack_bought_with_the_mouse_through_the_payment_sheet_is_credited_once_also_after_a_restart()
    {
        var xvfb = GameProcess.XvfbRun();
        if (xvfb is null) Assert.Fail("xvfb-run is not installed; install the xvfb package (as .ci/run does) to run the window test.");

        var dir = GameProcess.NewTempDir();
        var shot = Path.Combine(dir, "bought.png");
        // The store button, the smallest pack's price, then "Pay $0.99" on the bridge's payment sheet (the test
        // card that always approves is chosen by default).
        var clicks = "60:485,300;100:442,295;150:270,657";
        var run = GameProcess.Run(["--fixed-step", "--count-from-game", "--click", clicks, "--screenshot", shot, "--screenshot-frame", "120,290", "--frames", "300"], dir, xvfb);
        Assert.True(run.ExitCode == 0, run.StdErr);
        var sheet = PngImage.Load(Path.Combine(dir, "bought-120.png"));
        Assert.True(IsBuyGreen(sheet.Pixel(90, 657)), $"No payment sheet with its Pay button: {sheet.Pixel(90, 657)}.");
        var after = PngImage.Load(Path.Combine(dir, "bought-290.png"));
        Assert.True(IsBuyGreen(after.Pixel(390, 295)), $"The store did not come back with its buttons usable: {after.Pixel(390, 295)}.");

        var (_, orders) = GameProcess.Operator(["bridge", "orders", "list"], dir);
        var lines = orders.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("com.brisko.gp99", StringComparison.Ordinal)).ToArray();
        Assert.Single(lines);
        Assert.Contains("acknowledged", lines[0], StringComparison.Ordinal);
        Assert.Equal((150, 1), CloudCopy(dir));

        // A restart replays nothing that was acknowledged: the money stays at one pack's worth.
        run = GameProcess.Run(["--fixed-step", "--count-from-game", "--frames", "120"], dir, xvfb);
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Equal((150, 1), CloudCopy(dir));
    }
}
