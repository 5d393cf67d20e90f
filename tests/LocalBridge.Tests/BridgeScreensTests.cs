/*
 * Drives the sign-in, legal and payment screens by queuing pointer and character input into a
 * running world and reading the overlay's elements. The bridge works on its own threads while the
 * overlay moves on with the world's frames, so the waiting helpers keep running frames until a
 * screen or an event turns up. A test typically starts the bridge, waits for a screen by name,
 * clicks or types, and then waits for the next screen or the resulting event. The world and the
 * bridge fixture share one overlay and one data directory, which is deleted at the end.
 */
using Engine;
using Engine.Input;
using Engine.Platform;
using LocalBridge;

namespace LocalBridge.Tests;

/// <summary>The built-in screens, used as a player uses them: pointer events on the overlay of a running world.</summary>
public sealed class BridgeScreensTests : IDisposable
{
    private readonly World world;

    /// <summary>
    /// Takes a new directory name for each test, so no account or order from another test can be
    /// found. The display size is set before a screen is shown, as clicks rely on where the targets
    /// are laid out.
    /// </summary>
    public BridgeScreensTests()
    {
        world = new World(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "bridge-screens-" + Guid.NewGuid().ToString("N")) });
        world.Display.Width = 540;
        world.Display.Height = 960;
    }

    public void Dispose()
    {
        try { Directory.Delete(world.DataDirectory, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Two minutes is a ceiling for a slow machine, not a delay: the loops leave as soon as what
    /// they wait for is there.
    /// </summary>
    private const int WaitMilliseconds = 120_000;

    private OverlayScreen WaitForScreen(string name)
    {
        // Bounded by the wall clock, not a count of frames: the bridge's threads take real time, longer on a busy machine.
        var deadline = Environment.TickCount64 + WaitMilliseconds;
        while (Environment.TickCount64 < deadline)
        {
            world.Frame(1 / 60.0);
            // Matches by name only, so a screen of that name that is already on top is returned
            // after a single frame.
            if (world.Overlay.Top?.Name == name) return world.Overlay.Top;
            Thread.Sleep(1);
        }
        throw new TimeoutException($"The screen {name} never showed; on top: {world.Overlay.Top?.Name ?? "none"}");
    }

    /// <summary>
    /// Finds the target by its exact label, and Single throws if none or several carry it. Press
    /// and release go into separate frames, as from a real finger, and a further frame lets the
    /// result of the click take effect.
    /// </summary>
    private void Click(string label)
    {
        var targets = new List<OverlayTarget>();
        world.Overlay.GetTargets(targets);
        var at = targets.Single(t => t.Label == label).ScreenRect.Center;
        world.Input.QueuePointer(new PointerEvent(PointerPhase.Down, at));
        world.Frame(1 / 60.0);
        world.Input.QueuePointer(new PointerEvent(PointerPhase.Up, at));
        world.Frame(1 / 60.0);
        world.Frame(1 / 60.0);
    }

    /// <summary>
    /// Characters go to whatever field the top screen is editing. A newline is accepted too and
    /// submits the form, as one test below relies on.
    /// </summary>
    private void Type(string text)
    {
        foreach (var c in text) world.Input.QueueTypedCharacter(c);
        world.Frame(1 / 60.0);
        world.Frame(1 / 60.0);
    }

    /// <summary>Runs frames until one of these events has arrived (also one that arrived before the call).</summary>
    private BridgeEvent WaitFor(BridgeFixture f, params string[] names)
    {
        var deadline = Environment.TickCount64 + WaitMilliseconds;
        while (Environment.TickCount64 < deadline)
        {
            if (f.Listener.Poll(names) is { } found) return found;
            world.Frame(1 / 60.0);
            Thread.Sleep(1);
        }
        throw new TimeoutException("None of " + string.Join(", ", names));
    }

    /// <summary>Starts up and goes from the sign-in screen to the new account's name.</summary>
    private void OpenNewAccount(BridgeFixture f)
    {
        f.Initialize();
        f.Bridge.Call("bootstrap");
        WaitForScreen("sign-in");
        Click("New account");
        WaitForScreen("new-account");
    }

    [Fact]
    public void The_first_start_signs_in_through_the_screens_and_the_second_shows_none()
    {
        // With no account given, the sign-in has to go through the screens. Using the world's
        // directory puts the bridge's data where Dispose removes it.
        using (var f = new BridgeFixture(account: null, overlay: world.Overlay, directory: world.DataDirectory))
        {
            f.Initialize();
            f.Bridge.Call("bootstrap");
            var signIn = WaitForScreen("sign-in");
            Assert.Contains(signIn.Elements, e => e.Text == "No accounts on this machine yet.");
            Click("New account");
            WaitForScreen("new-account");
            Type("Grace");
            Click("Create account");
            var terms = WaitForScreen("legal");
            Assert.Contains(terms.Elements, e => e.Text == "Terms of Service");
            Assert.Contains(terms.Elements, e => e.Text.StartsWith("Version 1", StringComparison.Ordinal));
            Click("Accept");
            // Both documents appear on a screen named legal, so it is the title that tells the
            // second from the first.
            Assert.Contains(WaitForScreen("legal").Elements, e => e.Text == "Privacy Policy");
            Click("Accept");
            // Names the bad ending as well as the good one, so a blocked start fails at once with
            // its name instead of running into the time limit.
            Assert.Equal("BootstrapReady", WaitFor(f, "BootstrapReady", "BootstrapBlocked").Name);
            Assert.Equal("Grace", f.Bridge.Call("getDisplayName"));
            Assert.False(world.Overlay.IsVisible);

            f.Restart();
            f.Boot();
            Assert.Equal("Grace", f.Bridge.Call("getDisplayName"));
            // Runs a frame first, so a screen asked for during the boot would have had its chance
            // to show.
            world.Frame(1 / 60.0);
            Assert.False(world.Overlay.IsVisible);

            // After signing out the accounts of this machine are offered, and the taken name is refused.
            f.Bridge.Call("signOut");
            f.Restart();
            OpenNewAccount(f);
            Type("Grace");
            Click("Create account");
            var again = WaitForScreen("new-account");
            Assert.Contains(again.Elements, e => e.Text == "That name is taken. Pick it from the list above.");
            Click("Back");
            WaitForScreen("sign-in");
            Click("Grace");
            // Picking the existing account leads straight to ready: it accepted both documents at
            // the first start, so no legal screen comes between.
            Assert.Equal("BootstrapReady", WaitFor(f, "BootstrapReady", "BootstrapBlocked").Name);
        }
    }

    [Fact]
    public void Declining_a_document_blocks_the_start_up()
    {
        using var f = new BridgeFixture(account: null, overlay: world.Overlay, directory: world.DataDirectory);
        OpenNewAccount(f);
        Type(new string('x', 60));
        // Of the 60 characters typed only the permitted number stays in the field, and the form
        // remains usable with the shortened name.
        Assert.Equal(BridgeService.MaxAccountNameLength, world.Overlay.Top!.Elements.Single(e => e.Kind == OverlayElementKind.TextField).Text.Length);
        Assert.Contains(world.Overlay.Top.Elements, e => e.Text == "A name can have at most 40 characters.");
        Type("\n");
        WaitForScreen("legal");
        Click("Decline");
        var blocked = WaitFor(f, "BootstrapReady", "BootstrapBlocked");
        Assert.Equal(("BootstrapBlocked", "TERMS_DECLINED"), (blocked.Name, blocked.Text("errorCode")));
    }

    [Theory]
    [InlineData("Always approves", "Pay $999", "PurchaseVerified")]
    [InlineData("Always declines", "Pay $999", "PurchaseStartFailed")]
    [InlineData("Slow: pending, then approves", "Pay $999", "PurchasePending")]
    [InlineData("Always approves", "Cancel", "PurchaseCanceled")]
    public void The_payment_sheet_shows_the_product_and_price_and_takes_the_test_outcome(string card, string button, string expected)
    {
        using var f = new BridgeFixture(account: "Ada", overlay: world.Overlay, directory: world.DataDirectory);
        // Without an automatic outcome the payment waits for the player, which is what brings up
        // the sheet.
        f.Initialize(BridgeFixture.Config(autoOutcome: null));
        f.Bridge.Call("bootstrap");
        WaitFor(f, "BootstrapReady");
        f.Bridge.Call("startPurchase", "com.brisko.gp999");
        var sheet = WaitForScreen("payment");
        Assert.Contains(sheet.Elements, e => e.Text == "$999");
        Click(card);
        Click(button);
        // All four endings are listed, so a wrong one shows up by name rather than as a timeout.
        Assert.Equal(expected, WaitFor(f, "PurchaseVerified", "PurchaseStartFailed", "PurchasePending", "PurchaseCanceled").Name);
        Assert.False(world.Overlay.IsVisible);
        // The sheet is announced as shown once and hidden once, whichever way the payment ends.
        Assert.Equal([true, false], f.Listener.Drain().Where(e => e.Name == "PaymentUiStateChanged").Select(e => e.Bool("visible")));
    }

    [Fact]
    public void Signing_out_while_the_payment_sheet_shows_closes_it_and_takes_no_money()
    {
        using var f = new BridgeFixture(account: "Ada", overlay: world.Overlay, directory: world.DataDirectory);
        f.Initialize(BridgeFixture.Config(autoOutcome: null));
        f.Bridge.Call("bootstrap");
        WaitFor(f, "BootstrapReady");
        f.Bridge.Call("startPurchase", "com.brisko.gp99");
        WaitForScreen("payment");
        Assert.Equal(true, f.Bridge.Call("signOut"));
        var deadline = Environment.TickCount64 + WaitMilliseconds;
        // Waits for the sheet to go and also for the service to be idle, because the order's final
        // state is read from the store right after. If time runs out, the assertions below report
        // it.
        while (Environment.TickCount64 < deadline && (world.Overlay.IsVisible || !f.Service.IsIdle))
        {
            world.Frame(1 / 60.0);
            Thread.Sleep(1);
        }
        Assert.False(world.Overlay.IsVisible);
        Assert.Equal(OrderStates.Canceled, Assert.Single(f.Store.ListOrders()).State);
    }
}
