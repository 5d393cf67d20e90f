/*
 * Drives a button through simulated pointer events and checks its clicks, its interactable answer,
 * its tint and its hover state. The shared setup puts a button and a second element on one canvas;
 * the tests queue pointer phases at screen positions and run a frame to have them handled. The
 * positions depend on the layout made there, so moving or resizing an element in the setup means
 * changing the coordinates in the tests.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// Both elements are 400 by 200 canvas units, which come out as 200 by 100 on screen. Screen y
    /// grows downwards: the button's centre is at (270, 480), and "elsewhere", 600 units higher, is
    /// centred at (270, 180). One frame is run before the test gets the button.
    /// </summary>
    private static (UiFixture Ui, Button Button, List<string> Clicks) Make()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var rt = ui.Element("button", canvas.SceneObject, Vector2.Zero, new Vector2(400f, 200f));
        var button = rt.AddComponent<Button>();
        ui.Element("elsewhere", canvas.SceneObject, new Vector2(0f, 600f), new Vector2(400f, 200f));
        var clicks = new List<string>();
        button.Clicked += () => clicks.Add("clicked");
        ui.Frame();
        return (ui, button, clicks);
    }

    // (down x, y) -> (up x, y); the button covers 170..370 x 430..530, "elsewhere" lies above it.
    [Theory]
    [InlineData(270f, 480f, 300f, 500f, 1)]
    [InlineData(270f, 480f, 270f, 180f, 0)]
    [InlineData(270f, 180f, 270f, 480f, 0)]
    [InlineData(270f, 480f, 20f, 900f, 0)]
    public void Clicks_only_when_released_over_the_button_it_went_down_on(float dx, float dy, float ux, float uy, int expected)
    {
        // The rows cover a release inside the button, a press dragged off to the other element, a
        // press on the other element released over the button, and a release over neither. Only
        // the first may click.
        var (ui, _, clicks) = Make();

        ui.Pointer(PointerPhase.Down, dx, dy);
        ui.Frame();
        // Move and Up are handled in the same frame, in the order they were queued.
        ui.Pointer(PointerPhase.Move, ux, uy);
        ui.Pointer(PointerPhase.Up, ux, uy);
        ui.Frame();

        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void Leaving_and_coming_back_before_release_still_clicks()
    {
        var (ui, _, clicks) = Make();
        ui.Pointer(PointerPhase.Down, 270f, 480f);
        // Above the button and outside "elsewhere" too, which covers y from 130 to 230. The press
        // must survive the pointer leaving, even with all four events in one frame.
        ui.Pointer(PointerPhase.Move, 270f, 100f);
        ui.Pointer(PointerPhase.Move, 280f, 470f);
        ui.Pointer(PointerPhase.Up, 280f, 470f);
        ui.Frame();

        Assert.Single(clicks);
    }

    [Fact]
    public void Not_interactable_itself_or_through_a_group_means_no_click()
    {
        var (ui, button, clicks) = Make();
        button.Interactable = false;
        ui.Tap(270f, 480f);
        // Calling Click from code obeys the same condition as a tap, so neither may reach the
        // listener.
        button.Click();
        Assert.Empty(clicks);

        button.Interactable = true;
        // The group sits on the canvas object, the button's parent, so its state reaches the
        // button from above while the button's own flag is true.
        var group = button.SceneObject.Parent!.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Tap(270f, 480f);
        button.Click();
        Assert.Empty(clicks);

        group.Interactable = true;
        ui.Tap(270f, 480f);
        button.Click();
        // One click from the tap and one from the direct call.
        Assert.Equal(2, clicks.Count);
    }

    // Each change is made after the button's answer was asked for (and kept), and must show in the next answer.
    [Fact]
    public void Every_change_of_a_group_or_a_parent_above_a_button_shows_in_its_next_answer()
    {
        var (ui, button, _) = Make();
        var world = ui.World;
        var element = button.SceneObject;
        var canvas = element.Parent!;
        // Panel and blocker are siblings under the canvas, so the button can move between an open
        // and a locked branch.
        var panel = new SceneObject(world, "panel", canvas.Transform);
        var blocker = new SceneObject(world, "blocker", canvas.Transform);
        var locked = blocker.AddComponent<CanvasGroup>();
        locked.Interactable = false;
        Assert.True(button.IsInteractable);

        // The steps build on each other and must stay in this order: each begins with the
        // hierarchy the previous one left. "Its parent moved under it", for example, works because
        // the button already sits in the panel. The steps that destroy something run a frame
        // before the answer is checked. In the last one the button is moved back to the canvas
        // first, or it would be destroyed along with the panel.
        var steps = new (string Change, Action Make, bool Interactable)[]
        {
            ("moved under a locked group", () => element.Transform.SetParent(blocker.Transform), false),
            ("the group unlocked", () => locked.Interactable = true, true),
            ("the group locked again", () => locked.Interactable = false, false),
            ("the group switched off", () => locked.Enabled = false, true),
            ("the group switched on", () => locked.Enabled = true, false),
            ("moved out of it", () => element.Transform.SetParent(panel.Transform), true),
            ("its parent moved under it", () => panel.Transform.SetParent(blocker.Transform), false),
            ("the group destroyed", () => { world.Destroy(locked); ui.Frame(); }, true),
            ("a locked group added above", () => panel.AddComponent<CanvasGroup>().Interactable = false, false),
            ("that group's object destroyed", () => { element.Transform.SetParent(canvas.Transform); panel.Destroy(); ui.Frame(); }, true),
        };
        foreach (var (change, make, interactable) in steps)
        {
            make();
            Assert.True(interactable == button.IsInteractable, change);
            // The second question finds no change since the first, so it checks the kept answer as
            // well as the newly worked out one.
            Assert.True(interactable == button.IsInteractable, change + ", asked again");
        }
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_others()
    {
        var (ui, button, clicks) = Make();
        // Added between two working listeners, so the test shows that the one after the exception
        // is still called and the exception ends up as a single logged error.
        button.Clicked += () => throw new InvalidOperationException("boom");
        button.Clicked += () => clicks.Add("after");

        ui.Tap(270f, 480f);

        Assert.Equal(["clicked", "after"], clicks);
        Assert.Equal(1, ui.World.Log.ErrorCount);
    }

    [Fact]
    public void Target_graphic_is_tinted_for_hover_press_and_disabled_without_touching_its_colour()
    {
        var (ui, button, _) = Make();
        var image = button.GetComponent<Image>()!;
        image.Color = Color.Red;
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        Assert.Equal(button.NormalColor, image.Tint);

        ui.Pointer(PointerPhase.Move, 270f, 480f);
        ui.Frame();
        Assert.Equal(button.HighlightedColor, image.Tint);

        ui.Pointer(PointerPhase.Down, 270f, 480f);
        ui.Frame();
        Assert.Equal(button.PressedColor, image.Tint);
        // The drawn colour is the image's own colour times the tint, channel by channel: red (1,
        // 0, 0) times grey 0.5 gives (0.5, 0, 0).
        Assert.Equal(new Color(0.5f, 0f, 0f), image.DrawColor(1f));

        // The pointer is still down but no longer over the button, which takes it back to the
        // normal tint.
        ui.Pointer(PointerPhase.Move, 20f, 20f);
        ui.Frame();
        Assert.Equal(button.NormalColor, image.Tint);

        // The press is released before the button is disabled, so only the disabled state can
        // decide the tint.
        ui.Pointer(PointerPhase.Up, 20f, 20f);
        button.Interactable = false;
        ui.Frame();
        Assert.Equal(button.DisabledColor, image.Tint);
        Assert.Equal(Color.Red, image.Color);
    }

    [Fact]
    public void Hover_enters_and_exits_with_pointer_moves_and_follows_the_ui_changing_under_a_resting_pointer()
    {
        var (ui, button, _) = Make();
        // The label lies on top of the button and is what the pointer meets first; the button must
        // count as hovered through its child.
        ui.Element("label", button.SceneObject, Vector2.Zero, new Vector2(100f, 50f));

        ui.Pointer(PointerPhase.Move, 270f, 480f); // over the label inside the button
        ui.Frame();
        Assert.True(button.IsHovered);

        ui.Pointer(PointerPhase.Move, 270f, 180f); // over "elsewhere"
        ui.Frame();
        Assert.False(button.IsHovered);

        ui.Pointer(PointerPhase.Move, 300f, 470f);
        ui.Frame();
        // Hiding the button under a resting pointer ends the hover without a pointer event and
        // puts the tint back to white.
        button.SceneObject.SetActive(false);
        ui.Frame();
        Assert.False(button.IsHovered);
        Assert.Equal(Color.White, button.GetComponent<Image>()!.Tint);

        // Without moving, the pointer is over the button again once it shows, and off it once a cover opens.
        button.SceneObject.SetActive(true);
        ui.Frame();
        Assert.True(button.IsHovered);
        Assert.Equal(button.HighlightedColor, button.GetComponent<Image>()!.Tint);
        // The higher sort order puts this canvas in front, and its element is large enough to
        // cover the pointer's position, so the button loses its hover although the pointer has not
        // moved.
        var cover = ui.Canvas("cover", sortOrder: 1);
        ui.Element("blocker", cover.SceneObject, Vector2.Zero, new Vector2(2000f, 4000f));
        ui.Frame();
        Assert.False(button.IsHovered);
    }
}
