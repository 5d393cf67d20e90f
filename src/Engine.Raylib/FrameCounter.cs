using System.Numerics;
using Engine.Hosting;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// The optional frame counter in the lower left corner: frames a second and the frame time, averaged over
/// half a second and refreshed twice a second (so the text is built twice a second, not every frame).
/// </summary>
internal sealed class FrameCounter(FrameTimeRing times)
{
    private const float AverageSpan = 0.5f;
    private const double RefreshSeconds = 0.5;
    private const float Spacing = 1f;

    private static readonly RColor Backdrop = new(10, 16, 34, 190);
    private static readonly RColor Ink = new(255, 255, 255, 255);

    private string text = "";
    private double nextRefresh;

    public bool Visible { get; set; }

    public void Draw(UiFont font, int width, int height, double now)
    {
        if (!Visible) return;
        if (now >= nextRefresh || text.Length == 0)
        {
            nextRefresh = now + RefreshSeconds;
            var mean = times.RecentMeanSeconds(AverageSpan);
            var fps = mean > 0f ? (int)MathF.Round(1f / mean) : 0;
            text = $"{fps} FPS  {mean * 1000f:0.0} ms";
        }
        var size = MathF.Max(14f, MathF.Min(width, height) / 30f);
        var measured = new Vector2(Measure(font, size), size);
        var pad = size * 0.4f;
        var box = new Rectangle(pad, height - measured.Y - pad * 3f, measured.X + pad * 2f, measured.Y + pad);
        Raylib_cs.Raylib.DrawRectangleRounded(box, 0.4f, 6, Backdrop);
        var x = box.X + pad;
        foreach (var c in text)
        {
            font.DrawCodepoint(c, new Vector2(x, box.Y + pad * 0.5f), size, Ink);
            x += font.Advance(c, size) + Spacing;
        }
        font.EndText();
    }

    private float Measure(UiFont font, float size)
    {
        var w = 0f;
        foreach (var c in text) w += font.Advance(c, size);
        return w + Spacing * Math.Max(0, text.Length - 1);
    }
}
