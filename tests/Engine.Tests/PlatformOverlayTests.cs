/*
 * Drives the overlay of a test world through its pointer and character input, one frame at a time.
 * Setup builds a 540 by 960 window and a screen that is not yet shown, and the tests show it
 * themselves. Center turns a label into a window position and Press sends a down and an up in
 * separate frames, so checks on input come after a frame has run. Button callbacks append to one
 * list, which is how the tests learn what was clicked.
 */
using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.UI;

namespace Engine.Tests;

public sealed class PlatformOverlayTests
{
    private static (World World, OverlayScreen Screen, List<string> Clicks, OverlayElement Field) Setup()
    {
        var world = TestWorlds.Create();
        world.Display.Width = 540;
        world.Display.Height = 960;
        var clicks = new List<string>();
        var screen = new OverlayScreen("test", 1000f, 1000f);
        screen.AddButton(new Rect(100, 100, 300, 100), "One", OverlayStyle.Primary, () => clicks.Add("One"));
        screen.AddButton(new Rect(100, 300, 300, 100), "Two", OverlayStyle.Secondary, () => clicks.Add("Two"));
        var field = screen.AddTextField(new Rect(100, 500, 800, 100), "Name", maxLength: 5);
        return (world, screen, clicks, field);
    }

    /// <summary>
    /// Reads the targets anew at each call, as their rectangles follow the window. Single throws on
    /// a missing or doubled label, so the screen has to be showing first.
    /// </summary>
    private static Vector2 Center(World world, string label)
    {
        var targets = new List<OverlayTarget>();
        world.Overlay.GetTargets(targets);
        return targets.Single(t => t.Label == label).ScreenRect.Center;
    }

    /// <summary>
    /// Down and up take separate positions so that a test can release elsewhere, and separate
    /// frames so that the press is handled before the release arrives.
    /// </summary>
    private static void Press(World world, Vector2 down, Vector2 up)
    {
        world.Input.AddPointer(new PointerEvent(PointerPhase.Down, down));
        world.Frame(1 / 60.0);
        world.Input.AddPointer(new PointerEvent(PointerPhase.Up, up));
        world.Frame(1 / 60.0);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame_and_targets_follow_the_window()
    {
        var (world, screen, _, _) = Setup();
        var poster = new Thread(() => world.Overlay.Post(() => world.Overlay.Show(screen)));
        poster.Start();
        // Join makes sure the post has happened, so the overlay being invisible afterwards shows
        // that posted work waits for a frame.
        poster.Join();
        Assert.False(world.Overlay.IsVisible);
        world.Frame(1 / 60.0);
        Assert.Same(screen, world.Overlay.Top);

        // 540 wide: the 1000-unit card is scaled to 94 % of the width and centred.
        var targets = new List<OverlayTarget>();
        world.Overlay.GetTargets(targets);
        Assert.Equal(["One", "Two", "Name"], targets.Select(t => t.Label));
        // The scale is 0.5076, so the card is 507.6 wide with 16.2 on either side and 226.2 above.
        // Button One then starts at x 66.96 and y 276.96 and is 152.28 wide.
        var scale = 540f * 0.94f / 1000f;
        var one = targets[0].ScreenRect;
        Assert.Equal(540f * 0.03f + 100f * scale, one.X, 3);
        Assert.Equal(300f * scale, one.Width, 3);
        Assert.Equal((960f - 1000f * scale) / 2f + 100f * scale, one.Y, 3);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_over_the_same_button_and_the_game_sees_no_press()
    {
        var (world, screen, clicks, _) = Setup();
        world.Overlay.Show(screen);
        Press(world, Center(world, "One"), Center(world, "One"));
        Press(world, Center(world, "One"), Center(world, "Two"));
        // The point (5, 5) lies outside the card, whose left edge is at 16.2, so this release over
        // Two has no press to match.
        Press(world, new Vector2(5, 5), Center(world, "Two"));
        Assert.Equal(["One"], clicks);
        Assert.False(world.Ui.IsPointerPressedOnUi());

        // Queued input (a bot's) arrives in the next frame like a player's.
        world.Input.QueuePointer(new PointerEvent(PointerPhase.Down, Center(world, "Two")));
        world.Frame(1 / 60.0);
        world.Input.QueuePointer(new PointerEvent(PointerPhase.Up, Center(world, "Two")));
        world.Frame(1 / 60.0);
        Assert.Equal(["One", "Two"], clicks);

    }

    [Fact]
    public void A_clicked_field_takes_typing_up_to_its_limit_and_backspace()
    {
        var (world, screen, _, field) = Setup();
        world.Overlay.Show(screen);
        Press(world, Center(world, "Name"), Center(world, "Name"));
        Assert.Same(field, screen.Focused);
        // The bell character is dropped and the limit of 5 cuts off the rest: A, d, a, L, o. The
        // escape takes exactly four hex digits, so L is a letter of its own.
        foreach (var c in "Ada\u0007Lovelace") world.Input.AddTypedCharacter(c);
        world.Frame(1 / 60.0);
        Assert.Equal("AdaLo", field.Text);
        world.Input.AddTypedCharacter('\b');
        world.Frame(1 / 60.0);
        Assert.Equal("AdaL", field.Text);
        Assert.Empty(world.Input.TypedCharacters);

        // A press outside every target takes the focus away.
        Press(world, new Vector2(2, 2), new Vector2(2, 2));
        Assert.Null(screen.Focused);
    }

    [Fact]
    public void Only_the_top_screen_takes_input_and_a_throwing_button_is_logged()
    {
        var (world, screen, clicks, _) = Setup();
        var errors = new Engine.Diagnostics.CapturingLogSink();
        world.Log.AddSink(errors);
        var cover = new OverlayScreen("cover", 1000f, 1000f);
        cover.AddButton(new Rect(100, 100, 300, 100), "Boom", OverlayStyle.Danger, () => throw new InvalidOperationException("boom"));
        world.Overlay.Show(screen);
        world.Overlay.Show(cover);
        // Boom covers the same rectangle as One, so an empty click list shows that the press did
        // not fall through. An exception leaving the frame would fail the test here.
        Press(world, Center(world, "Boom"), Center(world, "Boom"));
        Assert.Empty(clicks);
        Assert.Contains(errors.Errors, e => e.Contains("boom", StringComparison.Ordinal));
        world.Overlay.Close(cover);
        Press(world, Center(world, "One"), Center(world, "One"));
        Assert.Equal(["One"], clicks);
    }
}
