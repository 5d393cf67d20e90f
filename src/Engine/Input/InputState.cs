using System.Numerics;

namespace Engine.Input;

/// <summary>Keys the game reads; the presenter maps the real keyboard onto these.</summary>
public enum Key
{
    Left,
    Right,
    A,
    D,
    Up,
    Down,
    Space,
    Enter,
    Escape,
    P,
    F11,
    F3,
}

public enum PointerPhase
{
    Down,
    Move,
    Up,
}

/// <summary>One pointer sample in screen pixels (origin top-left, Y down).</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Position, int PointerId = 0);

/// <summary>
/// Input for the current frame. The presenter (or a test) feeds it before each frame: key states, the
/// gamepad's horizontal stick, and pointer events that the UI event system dispatches.
/// </summary>
public sealed class InputState
{
    private readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly List<PointerEvent> pointerEvents = new();
    private readonly List<char> typedCharacters = new();
    private readonly List<PointerEvent> queuedPointers = new();
    private readonly List<char> queuedCharacters = new();

    /// <summary>Horizontal stick of the first gamepad, in [-1, 1].</summary>
    public float GamepadHorizontal { get; set; }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public IReadOnlyList<PointerEvent> PointerEvents => pointerEvents;

    /// <summary>Characters typed this frame, in order; '\b' stands for backspace and '\n' for enter.</summary>
    public IReadOnlyList<char> TypedCharacters => typedCharacters;

    public bool IsDown(Key key) => down[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool WasPressed(Key key) => pressed[(int)key];

    public void SetKey(Key key, bool isDown)
    {
        if (isDown && !down[(int)key]) pressed[(int)key] = true;
        down[(int)key] = isDown;
    }

    public void AddPointer(PointerEvent e)
    {
        pointerEvents.Add(e);
        PointerPosition = e.Position;
        // A move is a hover when no button is held; only down and up change the held state.
        if (e.Phase == PointerPhase.Down) PointerHeld = true;
        else if (e.Phase == PointerPhase.Up) PointerHeld = false;
    }

    public void AddTypedCharacter(char c) => typedCharacters.Add(c);

    /// <summary>A pointer event for the next frame, for code that runs inside a frame (a bot, a test step).</summary>
    public void QueuePointer(PointerEvent e) => queuedPointers.Add(e);

    /// <summary>A typed character for the next frame.</summary>
    public void QueueTypedCharacter(char c) => queuedCharacters.Add(c);

    /// <summary>Adds what was queued during the last frame to this frame's input.</summary>
    internal void ApplyQueued()
    {
        for (var i = 0; i < queuedPointers.Count; i++) AddPointer(queuedPointers[i]);
        queuedPointers.Clear();
        typedCharacters.AddRange(queuedCharacters);
        queuedCharacters.Clear();
    }

    /// <summary>The platform overlay took this frame's pointer events and typing; the game's UI sees none.</summary>
    internal void ConsumeForOverlay()
    {
        pointerEvents.Clear();
        typedCharacters.Clear();
    }

    internal void EndFrame()
    {
        typedCharacters.Clear();
        Array.Clear(pressed);
        pointerEvents.Clear();
    }
}
