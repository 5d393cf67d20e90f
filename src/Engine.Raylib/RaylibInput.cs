/*
 * Polls raylib's keyboard, gamepad, mouse, touch and clipboard state and pushes it into an
 * InputState. The host calls Read each frame before the world runs, and Read fans out to one
 * helper per kind of input. Held keys and the stick are sent as plain state, while touches are
 * turned into Down, Move and Up events by comparing this frame's points with those remembered from
 * the previous call. That memory makes the class stateful, so one instance has to serve the whole
 * run.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Reads the window's input into <see cref="World.Input"/> once per frame: the mouse as pointer 0 (raylib
/// also reports the first touch there), further touch points as pointers 1 and up, the keys the game
/// knows, and the first gamepad's left stick.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// A stick within 0.15 of centre counts as 0. Larger values pass unscaled, so the result steps
    /// from 0 straight to 0.15.
    /// </summary>
    private const float StickDeadZone = 0.15f;
    private const int MaxTouches = 10;

    /// <summary>
    /// Only keys listed here reach SetKey, so a new game key needs a pair in this table.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    [
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F3, Key.F3),
    ];

    private readonly MousePointerReader mouse = new();

    // Extra touch points seen last frame: their ids and positions.
    private readonly int[] touchIds = new int[MaxTouches];
    /// <summary>
    /// Parallel to touchIds; only the first touchCount entries of both are meaningful.
    /// </summary>
    private readonly Vector2[] touchPositions = new Vector2[MaxTouches];
    private int touchCount;
    /// <summary>
    /// Scratch arrays for the current frame, kept as fields so that reading touches allocates
    /// nothing.
    /// </summary>
    private readonly int[] nowIds = new int[MaxTouches];
    private readonly Vector2[] nowPositions = new Vector2[MaxTouches];

    public void Read(InputState input)
    {
        // Sends up as well as down states, so a released key is cleared without a separate event.
        for (var i = 0; i < Keys.Length; i++) input.SetKey(Keys[i].Engine, Raylib_cs.Raylib.IsKeyDown(Keys[i].Raylib));

        // Without a gamepad the axis reads 0, so unplugging one lets go of the stick.
        var axis = Raylib_cs.Raylib.IsGamepadAvailable(0) ? Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f;
        input.GamepadHorizontal = MathF.Abs(axis) < StickDeadZone ? 0f : Math.Clamp(axis, -1f, 1f);

        ReadMouse(input);
        ReadExtraTouches(input);
        ReadTypedCharacters(input);
    }

    private static void ReadTypedCharacters(InputState input)
    {
        // GetCharPressed takes one character off raylib's queue per call and returns 0 once it is
        // empty, so the loop collects all that were typed since the last frame.
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            // Control codes are dropped, and so are code points that do not fit one char, such as
            // 0x1F600.
            if (c is >= 32 and <= 0xFFFF) input.AddTypedCharacter((char)c);
        }
        // These keys produce no queued character, so they are added by hand. Backspace also
        // follows key repeat; Enter counts once per press.
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib_cs.Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.AddTypedCharacter('\b');
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter)) input.AddTypedCharacter('\n');
        if (PastePressed()) PasteClipboard(input);
    }

    private static bool PastePressed()
    {
        var modifier = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightSuper);
        // The modifier may be held for long, but V must have gone down this frame, so one press
        // pastes once.
        return modifier && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.V);
    }

    // A paste types the clipboard's text; line breaks and other control characters are left out, and a huge
    // clipboard is cut short, so a paste can never do more than typing could.
    private static void PasteClipboard(InputState input)
    {
        const int MaxPasted = 1024;
        var text = Raylib_cs.Raylib.GetClipboardText_();
        if (string.IsNullOrEmpty(text)) return;
        var count = 0;
        foreach (var c in text)
        {
            if (char.IsControl(c)) continue;
            input.AddTypedCharacter(c);
            // Counts only accepted characters; skipped control characters do not use up the limit.
            if (++count >= MaxPasted) break;
        }
    }

    private void ReadMouse(InputState input) => mouse.Read(
        input,
        Raylib_cs.Raylib.GetMousePosition(),
        Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left));

    /// <summary>
    /// Last frame's ids 5 and 7 against 7 and 9 now give Up for 5, Down for 9, and Move for 7 if
    /// its position changed.
    /// </summary>
    private void ReadExtraTouches(InputState input)
    {
        var now = Math.Min(Raylib_cs.Raylib.GetTouchPointCount(), MaxTouches);
        var nowCount = 0;
        // Starts at 1 because point 0 already arrives through the mouse.
        for (var i = 1; i < now; i++)
        {
            nowIds[nowCount] = Raylib_cs.Raylib.GetTouchPointId(i);
            nowPositions[nowCount] = Raylib_cs.Raylib.GetTouchPosition(i);
            nowCount++;
        }

        for (var i = 0; i < touchCount; i++)
        {
            // A lifted finger has no current position, so Up carries the last one seen.
            if (IndexOf(nowIds, nowCount, touchIds[i]) < 0) input.AddPointer(new PointerEvent(PointerPhase.Up, touchPositions[i], PointerId(touchIds[i])));
        }
        for (var i = 0; i < nowCount; i++)
        {
            // Matched by id, since a finger's index can shift when another one lifts.
            var before = IndexOf(touchIds, touchCount, nowIds[i]);
            if (before < 0) input.AddPointer(new PointerEvent(PointerPhase.Down, nowPositions[i], PointerId(nowIds[i])));
            else if (touchPositions[before] != nowPositions[i]) input.AddPointer(new PointerEvent(PointerPhase.Move, nowPositions[i], PointerId(nowIds[i])));
        }

        // Must come after both comparisons, which still need the old values.
        Array.Copy(nowIds, touchIds, nowCount);
        Array.Copy(nowPositions, touchPositions, nowCount);
        touchCount = nowCount;
    }

    // Pointer 0 is the mouse; touch ids start above it.
    private static int PointerId(int touchId) => Math.Max(touchId, 0) + 1;

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (var i = 0; i < count; i++)
        {
            if (ids[i] == id) return i;
        }
        return -1;
    }
}
