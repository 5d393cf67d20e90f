using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Corvel;

/// <summary>
/// The drag area of the game page. A drag is turned into a screen-relative vector (a drag across the whole
/// width gives <see cref="dragSensitivity"/>) and raised as <see cref="OnPointerDragged"/>. Keys and the
/// gamepad stick steer through the same event, as a drag of <see cref="keyboardScreensPerSecond"/> screens
/// per second would, so the movement rules stay in one place.
/// </summary>
public sealed class InputHandler : Component, IUpdatable, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public float dragSensitivity = 1f;
    public float keyboardScreensPerSecond = 1.2f;
    public Vector2 pointerPosition;

    private Vector2 lastDragPosition;
    private Action<Vector2>? onPointerDragged;

    public bool IsPointerDown { get; private set; }

    public Vector2 DragDirection { get; private set; }

    /// <summary>Raised with each normalised drag. Subscribing and unsubscribing are safe from any thread.</summary>
    public event Action<Vector2>? OnPointerDragged
    {
        add
        {
            Action<Vector2>? seen, next;
            do
            {
                seen = Volatile.Read(ref onPointerDragged);
                next = (Action<Vector2>?)Delegate.Combine(seen, value);
            }
            while (Interlocked.CompareExchange(ref onPointerDragged, next, seen) != seen);
        }
        remove
        {
            Action<Vector2>? seen, next;
            do
            {
                seen = Volatile.Read(ref onPointerDragged);
                next = (Action<Vector2>?)Delegate.Remove(seen, value);
            }
            while (Interlocked.CompareExchange(ref onPointerDragged, next, seen) != seen);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => PointerUp(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Drag(eventData.Delta);

    public void PointerDown(Vector2 position)
    {
        IsPointerDown = true;
        pointerPosition = position;
        lastDragPosition = position;
    }

    public void PointerUp(Vector2 position)
    {
        IsPointerDown = false;
        lastDragPosition = position;
    }

    /// <summary>A pointer movement to <paramref name="position"/> while held.</summary>
    public void PointerDrag(Vector2 position)
    {
        var delta = position - lastDragPosition;
        lastDragPosition = position;
        Drag(delta);
    }

    /// <summary>A drag by <paramref name="deltaPixels"/> since the last drag event.</summary>
    public void Drag(Vector2 deltaPixels)
    {
        var width = Math.Max(1, World.Display.Width);
        var height = Math.Max(1, World.Display.Height);
        DragDirection = new Vector2(deltaPixels.X / width * dragSensitivity, deltaPixels.Y / height * dragSensitivity);
        Volatile.Read(ref onPointerDragged)?.Invoke(DragDirection);
    }

    public void Update()
    {
        if (!GameController.IsGameplayActive) return;
        var input = World.Input;
        var axis = 0f;
        if (input.IsDown(Key.Left) || input.IsDown(Key.A)) axis -= 1f;
        if (input.IsDown(Key.Right) || input.IsDown(Key.D)) axis += 1f;
        var stick = input.GamepadHorizontal;
        if (MathF.Abs(stick) > 0.15f) axis += stick;
        axis = Math.Clamp(axis, -1f, 1f);
        if (axis == 0f) return;
        Drag(new Vector2(axis * keyboardScreensPerSecond * World.Display.Width * World.Time.UnscaledDeltaTime, 0f));
    }
}
