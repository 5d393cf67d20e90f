/*
 * Checks how MousePointerReader turns a polled mouse (position, button state and the press and
 * release edges of a frame) into ordered pointer events. The reader remembers the last position
 * and whether the button is held, so a test feeds one reader several frames in sequence through
 * Frame. HeldAt brings a reader to the held state from which most tests start.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class MousePointerReaderTests
{
    private static readonly Vector2 Start = new(100f, 200f);
    private static readonly Vector2 Elsewhere = new(180f, 260f);

    private static List<PointerEvent> Frame(MousePointerReader reader, Vector2 position, bool down, bool pressed = false, bool released = false)
    {
        // A fresh InputState for each call means the returned list holds this frame's events
        // alone; what carries over lives in the reader.
        var input = new InputState();
        reader.Read(input, position, down, pressed, released);
        return [.. input.PointerEvents];
    }

    private static MousePointerReader HeldAt(Vector2 position)
    {
        var reader = new MousePointerReader();
        // The hover frame comes first so that the reader already knows the position, and the press
        // then happens without movement.
        Frame(reader, position, down: false);
        Frame(reader, position, down: true, pressed: true);
        return reader;
    }

    [Fact]
    public void A_release_in_a_frame_that_also_moved_gives_the_move_and_then_the_up()
    {
        var reader = HeldAt(Start);

        var events = Frame(reader, Elsewhere, down: false, released: true);

        Assert.Equal([new PointerEvent(PointerPhase.Move, Elsewhere), new PointerEvent(PointerPhase.Up, Elsewhere)], events);
        Assert.False(reader.Held);
        // Afterwards the mouse only hovers: no drag follows the bare pointer.
        var next = Frame(reader, Start, down: false);
        Assert.Equal([new PointerEvent(PointerPhase.Move, Start)], next);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_give_a_down_and_an_up_in_order()
    {
        var reader = new MousePointerReader();
        Frame(reader, Start, down: false);

        // The pointer also moved here, yet no Move is given: the Down already carries the new
        // position.
        var events = Frame(reader, Elsewhere, down: false, pressed: true, released: true);

        Assert.Equal([new PointerEvent(PointerPhase.Down, Elsewhere), new PointerEvent(PointerPhase.Up, Elsewhere)], events);
        Assert.False(reader.Held);
    }

    [Fact]
    public void A_release_and_a_new_press_within_one_frame_end_the_old_press_before_the_new_one_starts()
    {
        var reader = HeldAt(Start);

        // Both edges are set, as in the quick click above, but this reader was already held and
        // the button ends down, so the Up comes first.
        var events = Frame(reader, Start, down: true, pressed: true, released: true);

        Assert.Equal([new PointerEvent(PointerPhase.Up, Start), new PointerEvent(PointerPhase.Down, Start)], events);
        Assert.True(reader.Held);
    }

    [Theory]
    [InlineData(false, 0)] // still, nothing to say
    [InlineData(true, 1)]  // a drag moves
    public void A_held_button_moves_only_when_the_pointer_moves(bool move, int expected)
    {
        var reader = HeldAt(Start);
        var events = Frame(reader, move ? Elsewhere : Start, down: true);
        Assert.Equal(expected, events.Count);
        Assert.All(events, e => Assert.Equal(PointerPhase.Move, e.Phase));
        Assert.True(reader.Held);
    }

    [Fact]
    public void A_button_seen_up_without_a_release_edge_still_ends_the_press()
    {
        // The window lost the release (focus changed while held): the next frame that sees the button up ends the press.
        var reader = HeldAt(Start);
        var events = Frame(reader, Start, down: false);
        Assert.Equal([new PointerEvent(PointerPhase.Up, Start)], events);
    }
}
