/*
 * Checks which UI element a pointer hits and which handlers are then called. Each test builds a
 * headless world with UiFixture and hangs elements on canvases. It then either asks
 * World.Ui.Raycast for the topmost hit, or feeds pointer events and runs a frame before looking at
 * what arrived. Recorder components keep their callbacks in order, so a test can assert the exact
 * sequence. Pointer positions are pixels with y pointing down, while element positions are
 * reference units from the parent's centre with y pointing up, two units to a pixel on the default
 * screen.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters
/// because the last test here measures allocations.
/// </summary>
[Collection(AllocationMeasurementsCollection.Name)]
public sealed class PointerDispatchTests
{
    /// <summary>
    /// Both lists grow in call order. Deltas gets an entry only for a drag, so its indexes match
    /// the "drag" entries in Calls, not the positions of all calls.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Calls = new();
        public readonly List<Vector2> Deltas = new();

        public void OnPointerDown(PointerEventData e) => Calls.Add("down");

        public void OnDrag(PointerEventData e)
        {
            Calls.Add("drag");
            Deltas.Add(e.Delta);
        }

        public void OnPointerUp(PointerEventData e) => Calls.Add("up");

        public void OnPointerClick(PointerEventData e) => Calls.Add("click");
    }

    /// <summary>
    /// Handles only the press, so a release or click on the same object cannot fail because of it.
    /// </summary>
    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("handler failed");
    }

    // Screen 540x960 at scale 0.5: a 400x400 element at the centre covers pixels 170..370 x 380..580.
    private static Recorder Receiver(UiFixture ui, SceneObject parent, string name, Vector2 position = default, float size = 400f) =>
        ui.Element(name, parent, position, new Vector2(size, size)).AddComponent<Recorder>();

    /// <summary>
    /// All elements overlap at the screen centre, so each step removes or reorders the current
    /// winner to expose the next rule. The order of creation is part of the test: later siblings
    /// and later canvases win ties.
    /// </summary>
    [Fact]
    public void Higher_sort_order_then_later_canvas_then_later_sibling_then_child_is_on_top()
    {
        var ui = new UiFixture();
        var high = ui.Canvas("high", sortOrder: 5);
        var low = ui.Canvas("low", sortOrder: 1);
        var lowCanvasHit = Receiver(ui, low.SceneObject, "under");
        var first = Receiver(ui, high.SceneObject, "first");
        var second = Receiver(ui, high.SceneObject, "second");
        var child = Receiver(ui, first.SceneObject, "child", size: 100f);

        Assert.Equal("second", ui.World.Ui.Raycast(new Vector2(270f, 480f))?.Name);

        second.SceneObject.SetActive(false);
        Assert.Equal("child", ui.World.Ui.Raycast(new Vector2(270f, 480f))?.Name);
        // The child is 100 units, so it covers only 245..295 x 455..505 px. The point (180, 390)
        // misses it but is still inside its 400-unit parent.
        Assert.Equal("first", ui.World.Ui.Raycast(new Vector2(180f, 390f))?.Name);

        var equal = ui.Canvas("equal-later", sortOrder: 5);
        Receiver(ui, equal.SceneObject, "newest");
        Assert.Equal("newest", ui.World.Ui.Raycast(new Vector2(270f, 480f))?.Name);

        // With both front canvases at 0, the canvas at sort order 1 wins although it was created
        // before one of them. This step sends a real press, to show that dispatch picks the same
        // target as the raycast.
        high.SortOrder = 0;
        equal.SortOrder = 0;
        ui.Pointer(PointerPhase.Down, 270f, 480f);
        ui.Frame();
        Assert.Equal(["down"], lowCanvasHit.Calls);
        Assert.Empty(child.Calls);
    }

    [Fact]
    public void Blocked_groups_non_targets_hidden_and_switched_off_canvases_let_the_pointer_through()
    {
        var ui = new UiFixture();
        var back = ui.Canvas("back", sortOrder: 0);
        var under = Receiver(ui, back.SceneObject, "under");
        var front = ui.Canvas("front", sortOrder: 1);
        var panel = ui.Element("panel", front.SceneObject, Vector2.Zero, new Vector2(600f, 600f));
        var top = Receiver(ui, panel.SceneObject, "top");
        var p = new Vector2(270f, 480f);
        Assert.Equal("top", ui.World.Ui.Raycast(p)?.Name);

        var group = panel.AddComponent<CanvasGroup>();
        // Each obstacle is put back before the next is tried, so every "under" result has a single
        // cause.
        group.BlocksRaycasts = false;
        Assert.Equal("under", ui.World.Ui.Raycast(p)?.Name);
        group.BlocksRaycasts = true;

        // Turning off the top image alone exposes the panel behind it on the same canvas. The
        // panel has to be turned off as well before the back canvas is reached.
        top.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal("panel", ui.World.Ui.Raycast(p)?.Name);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal("under", ui.World.Ui.Raycast(p)?.Name);
        panel.GetComponent<Image>()!.RaycastTarget = true;

        front.Enabled = false;
        Assert.Equal("under", ui.World.Ui.Raycast(p)?.Name);
        front.Enabled = true;
        // The canvas itself is enabled again here, so only the disabled raycaster takes its
        // elements out of the hit test.
        front.AddComponent<GraphicRaycaster>().Enabled = false;
        Assert.Equal("under", ui.World.Ui.Raycast(p)?.Name);

        // The point (5, 5) lies outside the 300 px panel and everything else. The empty call list
        // shows that a raycast is only a query and calls no handlers.
        Assert.Null(ui.World.Ui.Raycast(new Vector2(5f, 5f)));
        Assert.Empty(under.Calls);
    }

    [Fact]
    public void Nested_canvases_sort_on_their_own_only_when_they_override_sorting_and_hide_when_disabled()
    {
        var ui = new UiFixture();
        var page = ui.Canvas("page", sortOrder: 0);
        var popupObject = ui.Element("popup", page.SceneObject, Vector2.Zero, new Vector2(400f, 400f)).SceneObject;
        var popup = popupObject.AddComponent<Canvas>();
        var cover = ui.Canvas("cover", sortOrder: 3);
        ui.Element("cover-image", cover.SceneObject, Vector2.Zero, new Vector2(400f, 400f));
        var p = new Vector2(270f, 480f);

        Assert.Equal("cover-image", ui.World.Ui.Raycast(p)?.Name);
        // Until this flag is set the popup sorts with its page at 0, below the cover at 3. With
        // the flag its own order of 5 counts and lifts it above the cover.
        popup.OverrideSorting = true;
        popup.SortOrder = 5;
        Assert.Equal("popup", ui.World.Ui.Raycast(p)?.Name);

        var order = new List<Canvas>();
        ui.World.Ui.GetCanvasesInDrawOrder(order);
        // Draw order runs from back to front, by sort orders 0, 3 and 5, so the last canvas is the
        // one a raycast meets first.
        Assert.Equal(["page", "cover", "popup"], order.Select(c => c.Name));

        // With the cover gone, the popup image would be the only thing left to hit. Null therefore
        // shows that a disabled nested canvas hides its content even when it does not sort on its
        // own.
        popup.Enabled = false;
        popup.OverrideSorting = false;
        cover.SceneObject.SetActive(false);
        Assert.Null(ui.World.Ui.Raycast(p));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var outer = ui.Element("outer", canvas.SceneObject, Vector2.Zero, new Vector2(10f, 10f));
        var inner = ui.Element("inner", outer.SceneObject, Vector2.Zero, new Vector2(10f, 10f));
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.4f;

        // 0.5 * 0.4 = 0.2. Once the inner group is disabled its factor drops out and the outer 0.5
        // remains.
        Assert.Equal(0.2f, CanvasGroup.EffectiveAlpha(inner.SceneObject), 5);
        innerGroup.Enabled = false;
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(inner.SceneObject), 5);
    }

    [Fact]
    public void Event_goes_to_the_nearest_handler_up_the_tree()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var handler = Receiver(ui, canvas.SceneObject, "row");
        // The label is hit first because it is a child with an image, but it has no handler, so
        // the events climb to the row.
        ui.Element("label", handler.SceneObject, Vector2.Zero, new Vector2(100f, 100f));

        ui.Tap(270f, 480f);

        Assert.Equal(["down", "up", "click"], handler.Calls);
    }

    [Fact]
    public void Drag_and_release_stay_with_the_pressed_receiver_after_the_pointer_leaves_it()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var pad = Receiver(ui, canvas.SceneObject, "pad");
        // 700 units up is 350 px, so this element is centred at y = 130 and covers the point where
        // the pointer is released.
        var other = Receiver(ui, canvas.SceneObject, "other", new Vector2(0f, 700f));

        ui.Pointer(PointerPhase.Down, 270f, 480f);
        ui.Frame();
        ui.Pointer(PointerPhase.Move, 300f, 470f);
        ui.Pointer(PointerPhase.Move, 300f, 470f); // no movement: no drag
        ui.Frame();
        ui.Pointer(PointerPhase.Move, 270f, 130f); // over "other"
        ui.Pointer(PointerPhase.Up, 270f, 130f);
        ui.Frame();

        Assert.Equal(["down", "drag", "drag", "up"], pad.Calls);
        // Deltas run from the last position, not from the press: (270, 480) to (300, 470) gives
        // (30, -10), then to (270, 130) gives (-30, -340). The repeated move between them adds
        // nothing, and no click follows the release over the other element.
        Assert.Equal([new Vector2(30f, -10f), new Vector2(-30f, -340f)], pad.Deltas);
        Assert.Empty(other.Calls);

        // A move without a press is not a drag.
        ui.Pointer(PointerPhase.Move, 270f, 480f);
        ui.Frame();
        Assert.Equal(4, pad.Calls.Count);
    }

    [Fact]
    public void Pointers_are_tracked_separately()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        // 300 units is 150 px, so the elements are centred at x = 120 and x = 420 and do not
        // overlap. The events of both pointers are interleaved in one frame, so shared press state
        // would mix up the two call lists.
        var left = Receiver(ui, canvas.SceneObject, "left", new Vector2(-300f, 0f), 300f);
        var right = Receiver(ui, canvas.SceneObject, "right", new Vector2(300f, 0f), 300f);

        ui.Pointer(PointerPhase.Down, 120f, 480f, id: 0);
        ui.Pointer(PointerPhase.Down, 420f, 480f, id: 1);
        ui.Pointer(PointerPhase.Move, 130f, 480f, id: 0);
        ui.Pointer(PointerPhase.Up, 420f, 480f, id: 1);
        ui.Frame();

        Assert.Equal(["down", "drag"], left.Calls);
        Assert.Equal(["down", "up", "click"], right.Calls);
        Assert.True(ui.World.Ui.IsPointerPressedOnUi(0));
        Assert.False(ui.World.Ui.IsPointerPressedOnUi(1));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_events_still_arrive()
    {
        var ui = new UiFixture();
        var sink = new CapturingLogSink();
        ui.World.Log.AddSink(sink);
        var canvas = ui.Canvas();
        var thrower = ui.Element("thrower", canvas.SceneObject, Vector2.Zero, new Vector2(400f, 400f));
        // Must be added before the recorder: the exception ends the "down" before the recorder
        // hears it, while "up" and "click" still reach it.
        thrower.AddComponent<Thrower>();
        var recorder = thrower.AddComponent<Recorder>();

        ui.Tap(270f, 480f);

        Assert.Contains(sink.Errors, e => e.Contains("handler failed", StringComparison.Ordinal));
        Assert.Equal(["up", "click"], recorder.Calls);
    }

    [Fact]
    public void Steady_dispatch_does_not_allocate()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        for (var i = 0; i < 10; i++)
        {
            // Rows are 25 px apart and 20 px tall, going up from y = 480, with gaps of 5 px
            // between them.
            ui.Element("row" + i, canvas.SceneObject, new Vector2(0f, i * 50f), new Vector2(400f, 40f)).AddComponent<Button>();
        }
        void Play(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                ui.Pointer(PointerPhase.Down, 270f, 480f);
                ui.Pointer(PointerPhase.Move, 270f + f % 7, 470f);
                // The press is on row 0, but y = 400 falls in row 3 (395..415), so every frame
                // presses one button and releases over another.
                ui.Pointer(PointerPhase.Up, 260f, 400f);
                // y = 900 is below all the rows, which adds a move that hits nothing and has no
                // press behind it.
                ui.Pointer(PointerPhase.Move, 10f + f % 300, 900f);
                ui.Frame();
            }
        }
        Assert.Equal(0, Allocations.LeastOf(() => Play(300)));
    }
}
