using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Fits its rectangle to the part of the display that is safe from notches and rounded corners. A desktop
/// window has no such insets, so the safe area is the whole screen.
/// </summary>
public sealed class SafeArea : Component
{
    protected override void OnEnabled() => Fit();

    public void Fit()
    {
        var rt = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();
        FitToSafeArea(rt);
    }

    /// <summary>Anchors a rectangle to the display's safe area (the full screen on a desktop).</summary>
    public static void FitToSafeArea(RectTransform rt)
    {
        var display = rt.World.Display;
        var safe = new Rect(0f, 0f, display.Width, display.Height);
        if (display.Width <= 0 || display.Height <= 0)
        {
            rt.Stretch();
            return;
        }
        rt.AnchorMin = new Vector2(safe.X / display.Width, safe.Y / display.Height);
        rt.AnchorMax = new Vector2(safe.XMax / display.Width, safe.YMax / display.Height);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
    }
}
