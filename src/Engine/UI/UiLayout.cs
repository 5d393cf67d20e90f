using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays out UI elements. A root canvas covers the screen, sized in reference units (screen pixels divided by
/// the canvas scale factor); each element's rectangle follows from its <see cref="RectTransform"/> inside its
/// parent's rectangle, or from the parent's <see cref="VerticalLayoutGroup"/>. The local scale and the
/// rotation about Z of an element's <see cref="Transform"/> scale and turn it (and its children) about its
/// pivot. An object without a <see cref="RectTransform"/> fills its parent.
/// </summary>
public static class UiLayout
{
    /// <summary>The frame of any object, computed from the screen down through its ancestors.</summary>
    public static UiFrame FrameOf(SceneObject o)
    {
        var canvas = o.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas) return RootFrame(o.World, canvas.ScaleFactor);
        var parent = o.Parent;
        if (parent is null) return RootFrame(o.World, 1f);
        return ChildFrame(FrameOf(parent), o);
    }

    /// <summary>The frame of a root canvas: the whole screen at the given scale factor.</summary>
    public static UiFrame RootFrame(World world, float scaleFactor)
    {
        var s = scaleFactor > 0f ? scaleFactor : 1f;
        float w = world.Display.Width, h = world.Display.Height;
        var rect = new Rect(-w * 0.5f / s, -h * 0.5f / s, w / s, h / s);
        var toScreen = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(w * 0.5f, h * 0.5f);
        return new UiFrame(rect, toScreen);
    }

    /// <summary>The frame of <paramref name="child"/> given the frame of its parent.</summary>
    public static UiFrame ChildFrame(in UiFrame parent, SceneObject child)
    {
        var rt = child.GetComponent<RectTransform>();
        var pr = parent.Rect;
        Vector2 pivotPosition, size, pivot;
        if (rt is null)
        {
            pivot = new Vector2(0.5f, 0.5f);
            size = pr.Size;
            pivotPosition = pr.Center;
        }
        else
        {
            pivot = rt.Pivot;
            var group = child.Parent?.GetComponent<VerticalLayoutGroup>();
            if (group is null || !group.IsActiveAndEnabled || !child.ActiveSelf || !group.TryPlaceChild(pr, child.Transform, out pivotPosition, out size))
            {
                var span = rt.AnchorMax - rt.AnchorMin;
                size = pr.Size * span + rt.SizeDelta;
                pivotPosition = pr.Min + pr.Size * (rt.AnchorMin + span * pivot) + rt.AnchoredPosition;
            }
        }

        var local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        return new UiFrame(local, LocalMatrix(child.Transform, pivotPosition) * parent.ToScreen);
    }

    private static Matrix3x2 LocalMatrix(Transform t, Vector2 pivotPosition)
    {
        var m = Matrix3x2.CreateTranslation(pivotPosition);
        var scale = t.LocalScale;
        var q = t.LocalRotation;
        var hasRotation = MathF.Abs(q.Z) > 1e-6f;
        if (scale.X == 1f && scale.Y == 1f && !hasRotation) return m;
        var result = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (hasRotation) result *= Matrix3x2.CreateRotation(2f * MathF.Atan2(q.Z, q.W));
        return result * m;
    }
}
