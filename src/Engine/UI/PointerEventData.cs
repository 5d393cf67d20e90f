using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What a pointer handler is told. One instance per pointer is reused across events, so a handler that
/// wants to keep a value copies it.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; internal set; }

    /// <summary>Pointer position in screen pixels (origin top-left, Y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer, in screen pixels (Y down).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object hit when the pointer went down (null while not pressed or when it went down over nothing).</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The top-most object under the pointer at this event.</summary>
    public SceneObject? HoveredObject { get; internal set; }

    public bool IsPressed { get; internal set; }
}
