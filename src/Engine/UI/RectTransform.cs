using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent rectangle: anchors, pivot, anchored position and size (reference
/// units, Y up). The element's size is the parent's size times (<see cref="AnchorMax"/> − <see cref="AnchorMin"/>)
/// plus <see cref="SizeDelta"/>; its pivot sits at the anchor point interpolated by the pivot, moved by
/// <see cref="AnchoredPosition"/> (+Y moves up). The object's <see cref="Transform.LocalScale"/> and rotation
/// about Z scale and turn it about its pivot; its <see cref="Transform.LocalPosition"/> is not used.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The laid-out rectangle and its mapping to the screen.</summary>
    public UiFrame GetFrame() => UiLayout.FrameOf(SceneObject);

    /// <summary>Size of the laid-out rectangle in reference units (before the Transform's scale).</summary>
    public Vector2 RectSize => GetFrame().Rect.Size;

    /// <summary>The element's bounds on screen in pixels (origin top-left, Y down), for drawing and hit testing.</summary>
    public Rect GetScreenRect() => GetFrame().ScreenBounds;

    /// <summary>Screen position (pixels, origin top-left) of the pivot.</summary>
    public Vector2 ScreenPosition => GetFrame().LocalToScreen(Vector2.Zero);

    /// <summary>Whether a screen point (pixels, origin top-left) lies inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => GetFrame().ContainsScreenPoint(screen);

    /// <summary>Moves the element so that its pivot lands on a screen position (pixels, origin top-left).</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        var parent = SceneObject.Parent;
        var canvas = GetComponent<Canvas>();
        if (parent is null || (canvas is not null && canvas.IsRootCanvas)) return;
        var parentFrame = UiLayout.FrameOf(parent);
        if (!parentFrame.TryScreenToLocal(screen, out var target)) return;
        var current = UiLayout.ChildFrame(parentFrame, SceneObject);
        // The pivot's position in the parent's space is the translation of the child's local matrix.
        if (!parentFrame.TryScreenToLocal(current.LocalToScreen(Vector2.Zero), out var now)) return;
        AnchoredPosition += target - now;
    }

    /// <summary>Stretches the element over its whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Sets the anchors and pivot together (a common "anchor preset").</summary>
    public void SetAnchors(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
    }
}
