using System.Numerics;
using Engine.UI;
using Raylib_cs;
using EColor = Engine.Color;
using Image = Engine.UI.Image;
using RColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the UI canvases of a world over the 3D scene: call <see cref="Draw"/> between BeginDrawing and
/// EndDrawing, after the 3D pass. Canvases go in ascending sort order, each tree in order (children over
/// their parent, later siblings over earlier ones), with group opacity, images (plain, rounded, gradient,
/// named sprites, horizontal fill) and rich texts (inline sprites, colours, sizes, alignment, wrapping,
/// auto-size, outline). All text is drawn from the font's outline atlas, outlined texts in two quads a glyph; where
/// its shader cannot run, from the font's own atlas, outlines as eight offset copies of the glyph under the fill
/// (said once in the log). Construct it after the window exists; it owns the font it loads.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private const float BaselineShare = 0.78f;

    private readonly UiFont font;
    private readonly TextDrawFigures? figures;
    private readonly OverlayRenderer overlay;
    private readonly List<Canvas> canvases = new();
    private readonly TextLayout layout = new();
    private float realtime;
    private bool fallbackLogged;
    private bool disposed;

    /// <param name="fontPath">A TrueType font to use; when null or unusable, the first system font found, else raylib's built-in font.</param>
    /// <param name="figures">When set, counts the glyph quads of every frame's texts.</param>
    public UiRenderer(string? fontPath = null, TextDrawFigures? figures = null)
    {
        font = UiFont.Load(fontPath);
        this.figures = figures;
        overlay = new OverlayRenderer(font);
    }

    /// <summary>The font file in use, or null for raylib's built-in font.</summary>
    public string? FontPath => font.Path;

    internal UiFont Font => font;

    public void Draw(World world)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (font.Failure is { } failure && !fallbackLogged)
        {
            fallbackLogged = true;
            world.Log.Warning($"Outlined text is drawn as offset copies of each glyph: {failure}.");
        }
        realtime = world.Time.RealtimeSinceStartupF;
        var quadsBefore = font.Quads;
        var ownBefore = font.OwnAtlasQuads;
        world.Ui.GetCanvasesInDrawOrder(canvases);
        for (var i = 0; i < canvases.Count; i++)
        {
            var o = canvases[i].SceneObject;
            var alpha = o.Parent is null ? 1f : CanvasGroup.EffectiveAlpha(o.Parent);
            DrawTree(o, UiLayout.FrameOf(o), alpha);
        }
        canvases.Clear();
        PlainMode();
        figures?.EndFrame(font.Quads - quadsBefore, font.OwnAtlasQuads - ownBefore);
        // The platform's own screens lie above everything the game draws.
        overlay.Draw(world);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        font.Dispose();
    }

    private void DrawTree(SceneObject o, in UiFrame frame, float alpha)
    {
        var group = o.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled) alpha *= Mathf.Clamp01(group.Alpha);
        if (alpha <= 0.002f) return;

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            var box = new UiBox(frame);
            if (g is Image image) DrawImage(image, box, alpha);
            else if (g is Text text) DrawText(text, box, alpha);
        }

        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (UiTree.IsWalkedChild(child)) DrawTree(child, UiLayout.ChildFrame(frame, child), alpha);
        }
    }

    private void DrawImage(Image image, in UiBox box, float alpha)
    {
        PlainMode();
        var color = ToRaylib(image.DrawColor(alpha));
        var fill = image.FillAmount;
        if (color.A == 0 || fill <= 0f || box.Local.Width <= 0f || box.Local.Height <= 0f) return;

        var rect = box.Begin();
        var radius = image.Rounded * box.ScaleY;
        var isSprite = SpriteLibrary.IsKnown(image.Sprite);
        // A partial fill crops what is drawn; scissoring needs an unrotated box.
        var scissor = fill < 1f && !box.IsRotated && (isSprite || radius > 0f);
        if (scissor) Rl.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width * fill), (int)MathF.Ceiling(rect.Height) + 1);
        else if (fill < 1f) rect.Width *= fill;

        if (isSprite)
        {
            SpriteLibrary.Draw(image.Sprite, rect, color, image.PreserveAspect);
        }
        else if (radius > 0f)
        {
            var roundness = Math.Min(1f, 2f * radius / Math.Max(1f, Math.Min(box.Local.Width, box.Local.Height)));
            Rl.DrawRectangleRounded(scissor ? new Rectangle(rect.X, rect.Y, box.Local.Width, rect.Height) : rect, roundness, 10, color);
        }
        else if (image.GradientBottom is { } bottom)
        {
            var bottomColor = ToRaylib((bottom * image.Tint) with { A = bottom.A * image.Tint.A * alpha });
            Rl.DrawRectangleGradientV((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y), (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height), color, bottomColor);
        }
        else
        {
            Rl.DrawRectangleRec(rect, color);
        }

        if (scissor) Rl.EndScissorMode();
        box.End();
    }

    private void DrawText(Text text, in UiBox box, float alpha)
    {
        var baseColor = text.DrawColor(alpha);
        if (baseColor.A <= 0f || (text.Runs.Count == 0 && !text.ShowsCaret)) return;

        var rect = box.Begin();
        layout.Build(text, font, box.ScaleY, rect.Width, rect.Height);
        var top = rect.Y + (rect.Height - layout.Height) * text.Alignment.VerticalFromTop();
        var horizontal = text.Alignment.Horizontal();
        var outline = text.OutlineWidth * box.ScaleY * layout.SizeFactor;
        if (outline > 0.25f)
        {
            var quadsBefore = font.Quads;
            var shaded = font.DrawsOutlines();
            var outlineColor = ToRaylib((text.OutlineColor * text.Tint) with { A = text.OutlineColor.A * text.Tint.A * alpha });
            DrawGlyphs(text, rect, top, horizontal, outline, outlineColor, alpha, shaded);
            var glyphs = DrawGlyphs(text, rect, top, horizontal, 0f, default, alpha, shaded);
            figures?.OutlinedText(glyphs, font.Quads - quadsBefore, shaded);
        }
        else
        {
            DrawGlyphs(text, rect, top, horizontal, 0f, default, alpha);
        }

        if (text.ShowsCaret && realtime * 2f % 2f < 1f)
        {
            PlainMode();
            DrawCaret(text, rect, top, horizontal, box.ScaleY * layout.SizeFactor, ToRaylib(baseColor));
        }
        box.End();
    }

    /// <summary>
    /// Draws the laid-out glyphs' outlines (<paramref name="outline"/> &gt; 0) or their fill; <paramref name="shaded"/>
    /// draws both in one quad a glyph each, else outlines are eight offset copies and a bold fill two. Returns the
    /// glyphs drawn.
    /// </summary>
    private int DrawGlyphs(Text text, Rectangle rect, float top, float horizontal, float outline, RColor outlineColor, float group, bool shaded = false)
    {
        var lines = layout.Lines;
        var glyphs = layout.Glyphs;
        var lineTop = top;
        var baseColor = ToRaylib(text.DrawColor(group));
        var drawn = 0;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var left = rect.X + (rect.Width - line.Width) * horizontal;
            for (var i = line.Start; i < line.End; i++)
            {
                var g = glyphs[i];
                var y = lineTop + (line.MaxSize - g.Size) * BaselineShare;
                var x = left + g.X;
                if (g.IsSprite)
                {
                    if (outline > 0f) continue;
                    PlainMode();
                    // Inline sprites keep their own colours unless a colour tag tints them.
                    var spriteTint = g.Color ?? EColor.White;
                    var spriteColor = ToRaylib((spriteTint * text.Tint) with { A = spriteTint.A * text.Color.A * text.Tint.A * group });
                    var s = g.Size * 0.92f;
                    SpriteLibrary.Draw(g.Sprite, new Rectangle(x + (g.Size - s) * 0.5f, y + g.Size * 0.06f, s, s), spriteColor, preserveAspect: true);
                    continue;
                }
                if (g.Codepoint == ' ') continue;
                drawn++;
                var position = new Vector2(x, y);
                var bold = text.Bold ? BoldOffset(g.Size) : 0f;
                var color = outline > 0f ? outlineColor
                    : g.Color is { } c ? ToRaylib((c * text.Tint) with { A = c.A * text.Color.A * text.Tint.A * group }) : baseColor;
                if (shaded)
                {
                    font.DrawOutlined(g.Codepoint, position, g.Size, outline, bold, color);
                    continue;
                }
                if (outline > 0f)
                {
                    for (var k = 0; k < 8; k++)
                    {
                        var angle = k * MathF.PI / 4f;
                        var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outline;
                        font.DrawCodepoint(g.Codepoint, position + offset, g.Size, color);
                        if (bold > 0f) font.DrawCodepoint(g.Codepoint, position + offset + new Vector2(bold, 0f), g.Size, color);
                    }
                    continue;
                }
                font.DrawCodepoint(g.Codepoint, position, g.Size, color);
                if (bold > 0f) font.DrawCodepoint(g.Codepoint, position + new Vector2(bold, 0f), g.Size, color);
            }
            lineTop += line.Height;
        }
        return drawn;
    }

    // Text is drawn through the font's shader; everything else as raylib draws it.
    private void PlainMode() => font.EndText();

    private void DrawCaret(Text text, Rectangle rect, float top, float horizontal, float pixelsPerUnit, RColor color)
    {
        var size = text.FontSize * pixelsPerUnit;
        var lines = layout.Lines;
        float x, y;
        if (lines.Count == 0 || layout.Glyphs.Count == 0)
        {
            x = rect.X + rect.Width * horizontal;
            y = rect.Y + (rect.Height - size) * text.Alignment.VerticalFromTop();
        }
        else
        {
            var last = lines[^1];
            x = rect.X + (rect.Width - last.Width) * horizontal + last.Width;
            y = top + layout.LineTop(lines.Count - 1) + (last.MaxSize - size) * BaselineShare;
        }
        Rl.DrawRectangleRec(new Rectangle(x + size * 0.04f, y + size * 0.1f, Math.Max(2f, size * 0.07f), size * 0.85f), color);
    }

    private static float BoldOffset(float size) => Math.Max(1f, size * 0.035f);

    internal static RColor ToRaylib(EColor c) =>
        new((byte)(Mathf.Clamp01(c.R) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.G) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.B) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.A) * 255f + 0.5f));

}
