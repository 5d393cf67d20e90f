using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// A laid-out UI rectangle in drawing terms: the pivot's screen position, the clockwise rotation about it,
/// and the rectangle in unrotated pixels relative to the pivot (Y down).
/// </summary>
internal readonly struct UiBox
{
    public UiBox(in UiFrame frame)
    {
        var m = frame.ToScreen;
        Origin = new Vector2(m.M31, m.M32);
        ScaleX = frame.ScaleX;
        ScaleY = frame.ScaleY;
        // The canvas flips Y, so an unmirrored element has a negative determinant; a mirrored one is drawn unmirrored.
        var det = m.M11 * m.M22 - m.M12 * m.M21;
        Rotation = det <= 0f ? MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg : MathF.Atan2(m.M21, -m.M22) * Mathf.Rad2Deg;
        var r = frame.Rect;
        Local = new Rectangle(r.X * ScaleX, -(r.Y + r.Height) * ScaleY, r.Width * ScaleX, r.Height * ScaleY);
    }

    public Vector2 Origin { get; }

    /// <summary>Clockwise, in degrees.</summary>
    public float Rotation { get; }

    public Rectangle Local { get; }

    public float ScaleX { get; }

    public float ScaleY { get; }

    public bool IsRotated => MathF.Abs(Rotation) > 0.01f;

    /// <summary>Starts drawing in the box's space and returns its rectangle there; pair with <see cref="End"/>.</summary>
    public Rectangle Begin()
    {
        if (!IsRotated) return new Rectangle(Local.X + Origin.X, Local.Y + Origin.Y, Local.Width, Local.Height);
        Rlgl.PushMatrix();
        Rlgl.Translatef(Origin.X, Origin.Y, 0f);
        Rlgl.Rotatef(Rotation, 0f, 0f, 1f);
        return Local;
    }

    public void End()
    {
        if (IsRotated) Rlgl.PopMatrix();
    }
}
