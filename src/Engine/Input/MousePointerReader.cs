using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Turns what a window reports about its mouse once a frame (where it is, whether the button is held, and
/// whether it went down or up since the last frame) into the pointer events of <see cref="InputState"/>.
/// Every press and release reaches the game, in the order they happened: a frame that moves and releases
/// gives a move and then an up, and a press and release within one frame give a down and an up.
/// </summary>
public sealed class MousePointerReader
{
    private readonly int pointerId;
    private bool held;
    private Vector2 last;
    private bool seen;

    public MousePointerReader(int pointerId = 0) => this.pointerId = pointerId;

    /// <summary>Whether the game believes the button is held (after the last <see cref="Read"/>).</summary>
    public bool Held => held;

    /// <param name="input">Receives the events.</param>
    /// <param name="position">The pointer at the end of the frame, in screen pixels.</param>
    /// <param name="down">The button is held now.</param>
    /// <param name="pressed">The button went down since the last frame (it may be up again by now).</param>
    /// <param name="released">The button went up since the last frame (it may be down again by now).</param>
    public void Read(InputState input, Vector2 position, bool down, bool pressed, bool released)
    {
        var moved = !seen || position != last;
        seen = true;
        last = position;

        // A release of a press that began in an earlier frame: the pointer travelled to where it was let go.
        if (held && (released || !down))
        {
            if (moved) input.AddPointer(new PointerEvent(PointerPhase.Move, position, pointerId));
            input.AddPointer(new PointerEvent(PointerPhase.Up, position, pointerId));
            held = false;
            moved = false;
        }

        if (!held && (pressed || down))
        {
            input.AddPointer(new PointerEvent(PointerPhase.Down, position, pointerId));
            held = true;
            moved = false;
            // Let go again before the frame ended: a quick tap.
            if (!down)
            {
                input.AddPointer(new PointerEvent(PointerPhase.Up, position, pointerId));
                held = false;
            }
        }

        // Moves without a button are hovers: buttons light up under the mouse.
        if (moved) input.AddPointer(new PointerEvent(PointerPhase.Move, position, pointerId));
    }
}
