using System.Numerics;

namespace Engine.UI;

/// <summary>
/// An element's laid-out rectangle: <see cref="Rect"/> in the element's own space (reference units, Y up,
/// origin at its pivot) and the matrix that takes that space to screen pixels (origin top-left, Y down).
/// </summary>
public readonly struct UiFrame(Rect rect, Matrix3x2 toScreen)
{
    public Rect Rect { get; } = rect;

    /// <summary>Row-vector matrix: a local point p maps to <c>Vector2.Transform(p, ToScreen)</c>.</summary>
    public Matrix3x2 ToScreen { get; } = toScreen;

    /// <summary>Screen pixels per reference unit along the element's X axis (canvas scale times the Transform scales).</summary>
    public float ScaleX => new Vector2(ToScreen.M11, ToScreen.M12).Length();

    /// <summary>Screen pixels per reference unit along the element's Y axis.</summary>
    public float ScaleY => new Vector2(ToScreen.M21, ToScreen.M22).Length();

    /// <summary>Clockwise rotation on screen, in degrees.</summary>
    public float ScreenRotationDegrees => MathF.Atan2(ToScreen.M12, ToScreen.M11) * Mathf.Rad2Deg;

    public bool IsRotated => MathF.Abs(ToScreen.M12) > 1e-4f || MathF.Abs(ToScreen.M21) > 1e-4f;

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, ToScreen);

    /// <summary>The screen position of the local point at normalised coordinates (0,0 = bottom-left, 1,1 = top-right) of the rectangle.</summary>
    public Vector2 NormalizedToScreen(float u, float v) =>
        LocalToScreen(new Vector2(Rect.X + Rect.Width * u, Rect.Y + Rect.Height * v));

    public bool TryScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>Whether a screen point lies inside the (possibly scaled or rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => TryScreenToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>Axis-aligned bounds of the rectangle on screen, in pixels (origin top-left, Y down).</summary>
    public Rect ScreenBounds
    {
        get
        {
            var a = NormalizedToScreen(0f, 0f);
            var b = NormalizedToScreen(1f, 0f);
            var c = NormalizedToScreen(1f, 1f);
            var d = NormalizedToScreen(0f, 1f);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.FromMinMax(min, max);
        }
    }
}
