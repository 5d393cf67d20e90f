/*
 * Paints the overlay's screens from the first to the last in the list, so the last ends up on top.
 * Draw passes each screen to DrawScreen, which turns element bounds into pixels and picks a
 * painter by the element's kind. Labels, buttons and text blocks first run Wrap, which leaves line
 * ranges in one shared list, and then send each range to DrawRun; fields measure and draw a single
 * line without wrapping. Layout is worked out anew on each call. The one result written back to an
 * element is a text block's ContentHeight.
 */
using System.Numerics;
using System.Text;
using Engine.Platform;
using Engine.UI;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the platform overlay (<see cref="World.Overlay"/>) above the game's UI: a shade over the game, then
/// each shown screen as a card with the game's own panel colours, font and rounded buttons. Text wraps
/// inside its box and shrinks to fit; a text block clips and scrolls. Only the top screen lights up under
/// the pointer.
/// </summary>
internal sealed class OverlayRenderer(UiFont font)
{
    /// <summary>
    /// Distance from one line's top to the next as a multiple of the font size: 50-pixel text
    /// advances 61 pixels a line.
    /// </summary>
    private const float LineSpacing = 1.22f;

    private static readonly EColor Shade = new(0.03f, 0.05f, 0.12f, 0.78f);
    private static readonly EColor Card = new(0.1f, 0.13f, 0.24f, 1f);
    private static readonly EColor CardEdge = new(1f, 0.82f, 0.25f, 0.55f);
    private static readonly EColor Inset = new(0.2f, 0.25f, 0.42f, 1f);
    private static readonly EColor Field = new(0.05f, 0.07f, 0.14f, 1f);
    private static readonly EColor Gold = new(1f, 0.82f, 0.25f);
    private static readonly EColor Green = new(0.3f, 0.76f, 0.33f);
    private static readonly EColor Blue = new(0.25f, 0.55f, 0.95f);
    private static readonly EColor Slate = new(0.27f, 0.33f, 0.55f);
    private static readonly EColor Red = new(0.86f, 0.3f, 0.28f);
    private static readonly EColor Faint = new(1f, 1f, 1f, 0.55f);

    /// <summary>
    /// Result of the last Wrap: ranges into the string that was wrapped, with widths in pixels at
    /// the size used. Each Wrap clears it, so a caller must finish with the lines, and index the
    /// same string, before anything wraps again.
    /// </summary>
    private readonly List<(int Start, int Length, float Width)> lines = new();
    private readonly StringBuilder line = new();

    public void Draw(World world)
    {
        var overlay = world.Overlay;
        var screens = overlay.Screens;
        if (screens.Count == 0) return;
        Rl.DrawRectangle(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight(), ToRaylib(Shade));
        var pointer = Rl.GetMousePosition();
        var time = world.Time.RealtimeSinceStartupF;
        for (var i = 0; i < screens.Count; i++)
        {
            var top = i == screens.Count - 1;
            // Lower screens get a point outside the window, and DrawScreen also requires top
            // before it lights or presses a button.
            DrawScreen(overlay, screens[i], top ? pointer : new Vector2(-1f, -1f), top, time);
        }
    }

    private void DrawScreen(PlatformOverlay overlay, OverlayScreen screen, Vector2 pointer, bool top, float time)
    {
        var (_, scale) = overlay.Placement(screen);
        foreach (var e in screen.Elements)
        {
            if (!e.Visible) continue;
            // The rectangle is already in screen pixels, while font sizes, radii and gaps are
            // still in the overlay's own units; painters multiply those by scale, but must not
            // scale r again.
            var r = ToRect(overlay.ToScreen(screen, e.Bounds));
            switch (e.Kind)
            {
                case OverlayElementKind.Panel:
                    DrawPanel(e, r, scale);
                    break;
                case OverlayElementKind.Label:
                    // The shadow depends on the unscaled font size, so a label keeps or lacks it
                    // whatever the window's size.
                    DrawText(e.Text, r, e.FontSize * scale, e.Color, e.Centered, centerVertically: true, shadow: e.FontSize >= 56f);
                    break;
                case OverlayElementKind.Button:
                    DrawButton(e, r, scale, top && Rl.CheckCollisionPointRec(pointer, r), top && overlay.Pressed == e);
                    break;
                case OverlayElementKind.TextField:
                    DrawField(e, r, scale, screen.Focused == e && top, time);
                    break;
                case OverlayElementKind.TextBlock:
                    DrawTextBlock(e, r, scale);
                    break;
            }
        }
    }

    private static void DrawPanel(OverlayElement e, Rectangle r, float scale)
    {
        var card = e.Style == OverlayStyle.Primary;
        var radius = (card ? 56f : 32f) * scale;
        // The radius is given in pixels, but raylib wants a fraction, hence Roundness here and in
        // the other painters.
        Rl.DrawRectangleRounded(r, Roundness(r, radius), 12, ToRaylib(card ? Card : Inset));
        if (card) Rl.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), 12, Math.Max(1.5f, 4f * scale), ToRaylib(CardEdge));
    }

    private void DrawButton(OverlayElement e, Rectangle r, float scale, bool hover, bool pressed)
    {
        var radius = 36f * scale;
        var fill = e.Style switch
        {
            OverlayStyle.Primary => Green,
            OverlayStyle.Danger => Red,
            OverlayStyle.Selected => Blue,
            OverlayStyle.Quiet => EColor.Clear,
            _ => Slate,
        };
        // Disabled wins over pressed, and pressed over hover. Disabling only fades the alpha, so
        // the style's colour stays recognisable.
        if (!e.Enabled) fill = fill with { A = fill.A * 0.45f };
        else if (pressed) fill = Scale(fill, 0.8f);
        else if (hover) fill = Scale(fill, 1.12f);

        if (e.Style != OverlayStyle.Quiet)
        {
            // A darker lip under the button, as the game's own buttons have.
            var lip = r with { Y = r.Y + 6f * scale };
            Rl.DrawRectangleRounded(lip, Roundness(lip, radius), 10, ToRaylib(Scale(fill, 0.6f) with { A = fill.A }));
            // A pressed face is drawn exactly over the lip and hides it, so the button seems to
            // sink by 6 units; the text rectangle below moves by the same amount to stay on the
            // face.
            Rl.DrawRectangleRounded(pressed ? lip : r, Roundness(r, radius), 10, ToRaylib(fill));
        }
        else
        {
            Rl.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), 10, Math.Max(1.5f, 3f * scale), ToRaylib(hover ? EColor.White : Faint));
        }
        if (e.Style == OverlayStyle.Selected) Rl.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), 10, Math.Max(2f, 5f * scale), ToRaylib(Gold));
        var text = pressed && e.Style != OverlayStyle.Quiet ? r with { Y = r.Y + 6f * scale } : r;
        var color = e.Enabled ? EColor.White : Faint;
        // The negative amount shrinks the box by 24 units on each side, which keeps wrapped text
        // off the rounded edge.
        DrawText(e.Text, Inflate(text, -24f * scale), e.FontSize * scale, color, centered: true, centerVertically: true, shadow: e.Style != OverlayStyle.Quiet);
    }

    private void DrawField(OverlayElement e, Rectangle r, float scale, bool focused, float time)
    {
        var radius = 28f * scale;
        Rl.DrawRectangleRounded(r, Roundness(r, radius), 10, ToRaylib(Field));
        Rl.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), 10, Math.Max(1.5f, (focused ? 5f : 3f) * scale), ToRaylib(focused ? Gold : Slate));
        var inner = Inflate(r, -28f * scale);
        var size = e.FontSize * scale;
        var empty = e.Text.Length == 0;
        var shown = empty ? e.Placeholder : e.Text;
        // One line: a long entry shows its end, where the caret is.
        var width = Measure(shown, size);
        var x = inner.X;
        // Moves the run left by the excess: text 500 pixels wide in a 400-pixel box starts 100
        // pixels early, so its end meets the box's right edge. A placeholder is not moved and
        // shows its beginning.
        if (!empty && width > inner.Width) x -= width - inner.Width;
        var y = inner.Y + (inner.Height - size) * 0.5f;
        Rl.BeginScissorMode((int)inner.X, (int)r.Y, (int)Math.Ceiling(inner.Width) + 2, (int)r.Height);
        DrawRun(shown, new Vector2(x, y), size, empty ? Faint : EColor.White);
        // Blinks once a second, lit for the first half: at 3.2 s the remainder is 0.4 and the
        // caret shows, at 3.7 s it is 1.4 and it does not.
        if (focused && time * 2f % 2f < 1f)
        {
            var caretX = empty ? inner.X : x + width;
            Rl.DrawRectangleRec(new Rectangle(caretX + 2f, y + size * 0.08f, Math.Max(2f, size * 0.07f), size * 0.9f), ToRaylib(Gold));
        }
        Rl.EndScissorMode();
    }

    private void DrawTextBlock(OverlayElement e, Rectangle r, float scale)
    {
        var size = e.FontSize * scale;
        Wrap(e.Text, size, r.Width);
        var lineHeight = size * LineSpacing;
        // Divided by scale to return to the units of Bounds and Scroll. It must be set before the
        // next line, which takes the scroll limit from it.
        e.ContentHeight = lines.Count * lineHeight / scale;
        // Limits the offset for drawing only; e.Scroll keeps its value. With content 900, bounds
        // 600 and a scroll of 500, the text moves by 300 units. Text shorter than the box has a
        // limit of 0 and stays at the top.
        var scroll = Math.Clamp(e.Scroll, 0f, Math.Max(0f, e.ContentHeight - e.Bounds.Height)) * scale;
        Rl.BeginScissorMode((int)r.X, (int)r.Y, (int)Math.Ceiling(r.Width), (int)Math.Ceiling(r.Height));
        for (var i = 0; i < lines.Count; i++)
        {
            var y = r.Y + i * lineHeight - scroll;
            // Skips lines wholly outside the box; those partly inside are drawn and cut by the
            // scissor.
            if (y + lineHeight < r.Y || y > r.Y + r.Height) continue;
            var (start, length, _) = lines[i];
            DrawRun(e.Text.AsSpan(start, length), new Vector2(r.X, y), size, e.Color);
        }
        Rl.EndScissorMode();

        var content = lines.Count * lineHeight;
        // The bar lies to the right of the clipped box, so it can only be drawn once the scissor
        // has ended. The extra pixel keeps rounding from bringing up a bar for text that fits.
        if (content > r.Height + 1f)
        {
            // The scroll bar: where the shown part lies in the whole text.
            var track = new Rectangle(r.X + r.Width + 8f * scale, r.Y, 8f * scale, r.Height);
            Rl.DrawRectangleRounded(track, 1f, 6, ToRaylib(Faint with { A = 0.2f }));
            // The thumb takes the same share of the track as the box does of the text. A 400-pixel
            // box over 1600 pixels of text gives a 100-pixel thumb; scrolled 600 of the possible
            // 1200, it sits 150 pixels down, half of its 300 pixels of travel. The minimum keeps
            // it visible for very long texts.
            var thumbHeight = Math.Max(40f * scale, r.Height * r.Height / content);
            var thumbY = r.Y + (r.Height - thumbHeight) * (scroll / Math.Max(1f, content - r.Height));
            Rl.DrawRectangleRounded(track with { Y = thumbY, Height = thumbHeight }, 1f, 6, ToRaylib(Gold));
        }
    }

    /// <summary>Wrapped, shrunk to fit the box's height when it must, aligned as asked.</summary>
    private void DrawText(string text, Rectangle r, float size, EColor color, bool centered, bool centerVertically, bool shadow)
    {
        if (text.Length == 0) return;
        // Each try wraps again, since smaller text may need fewer lines. Three lines at size 40
        // take 146 pixels; in a box 100 high, if they stay three, the size falls through 36, 32.4
        // and 29.2 to 26.2, where they take 96. Below size 8 it gives up shrinking and the text
        // may spill out.
        for (var attempt = 0; attempt < 8; attempt++)
        {
            Wrap(text, size, r.Width);
            if (lines.Count * size * LineSpacing <= r.Height + 0.5f || size < 8f) break;
            size *= 0.9f;
        }
        var total = lines.Count * size * LineSpacing;
        // The total includes the gap under the last line, which would make the text look too high,
        // so half of that gap is added back: 5.5 pixels at size 50.
        var y = centerVertically ? r.Y + (r.Height - total) * 0.5f + size * (LineSpacing - 1f) * 0.5f : r.Y;
        for (var i = 0; i < lines.Count; i++)
        {
            var (start, length, width) = lines[i];
            var x = centered ? r.X + (r.Width - width) * 0.5f : r.X;
            var span = text.AsSpan(start, length);
            // Drawn before the text so that it lies beneath, with its alpha tied to the text's so
            // both fade together.
            if (shadow) DrawRun(span, new Vector2(x, y + Math.Max(1.5f, size * 0.05f)), size, new EColor(0.02f, 0.03f, 0.08f, 0.7f * color.A));
            DrawRun(span, new Vector2(x, y), size, color);
            y += size * LineSpacing;
        }
    }

    /// <summary>Breaks text into lines no wider than <paramref name="width"/>, at spaces where it can and at line feeds.</summary>
    private void Wrap(string text, float size, float width)
    {
        lines.Clear();
        var start = 0;
        // The bound includes text.Length so that a line feed at the very end still yields an empty
        // last line, and empty text yields one empty line.
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            WrapParagraph(text, start, end, size, width);
            start = end + 1;
        }
    }

    /// <summary>
    /// Goes through the characters once, remembering the last space as a possible break. With a
    /// width of 50 and 10 for each character, "abc defg" overflows at "e": the line "abc" is stored
    /// with width 30, "d" is measured again as 10, and the rest follows on the second line.
    /// </summary>
    private void WrapParagraph(string text, int start, int end, float size, float width)
    {
        if (start == end)
        {
            lines.Add((start, 0, 0f));
            return;
        }
        var lineStart = start;
        var lineWidth = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        for (var i = start; i < end; i++)
        {
            var advance = font.Advance(text[i], size);
            // The second condition gives each line at least one character, so a box narrower than
            // a single glyph still moves forward.
            var overflows = lineWidth + advance > width && i > lineStart;
            if (text[i] == ' ')
            {
                if (overflows)
                {
                    // The line ends at this space, which is dropped.
                    lines.Add((lineStart, i - lineStart, lineWidth));
                    lineStart = i + 1;
                    lineWidth = 0f;
                    lastBreak = -1;
                    continue;
                }
                lastBreak = i;
                // Taken before the space is added, so a line broken here is centred without its
                // trailing space.
                widthAtBreak = lineWidth;
            }
            else if (overflows)
            {
                // A space that opens the line does not count as a break, since cutting there would
                // store an empty line; the word is then split before the current character.
                if (lastBreak > lineStart)
                {
                    lines.Add((lineStart, lastBreak - lineStart, widthAtBreak));
                    lineStart = lastBreak + 1;
                    lineWidth = Measure(text.AsSpan(lineStart, i - lineStart), size);
                }
                else
                {
                    lines.Add((lineStart, i - lineStart, lineWidth));
                    lineStart = i;
                    lineWidth = 0f;
                }
                lastBreak = -1;
            }
            lineWidth += advance;
        }
        lines.Add((lineStart, end - lineStart, lineWidth));
    }

    /// <summary>
    /// Adds up the same advances by which DrawRun moves, so a field's caret lands where the drawn
    /// text ends.
    /// </summary>
    private float Measure(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        foreach (var rune in text.EnumerateRunes()) w += font.Advance(rune.Value, size);
        return w;
    }

    private void DrawRun(ReadOnlySpan<char> text, Vector2 position, float size, EColor color)
    {
        var tint = ToRaylib(color);
        var x = position.X;
        foreach (var rune in text.EnumerateRunes())
        {
            font.DrawCodepoint(rune.Value, new Vector2(x, position.Y), size, tint);
            x += font.Advance(rune.Value, size);
        }
        font.EndText();
    }

    private static Rectangle ToRect(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Grows the rectangle by the amount on each side, or shrinks it when negative; width and
    /// height stop at 0 rather than turn negative.
    /// </summary>
    private static Rectangle Inflate(Rectangle r, float by) => new(r.X - by, r.Y - by, Math.Max(0f, r.Width + 2 * by), Math.Max(0f, r.Height + 2 * by));

    /// <summary>
    /// raylib measures roundness against half the shorter side: a 36-pixel radius on a 300 by 90
    /// button gives 72 / 90 = 0.8. At 1 the short ends are full half circles, and the inner minimum
    /// of 1 avoids dividing by zero.
    /// </summary>
    private static float Roundness(Rectangle r, float radius) => Math.Min(1f, 2f * radius / Math.Max(1f, Math.Min(r.Width, r.Height)));

    /// <summary>
    /// Alpha is left alone, and channels stop at 1: the blue fill's 0.95 brightened by 1.12 would
    /// reach 1.064.
    /// </summary>
    private static EColor Scale(EColor c, float f) => new(Math.Min(1f, c.R * f), Math.Min(1f, c.G * f), Math.Min(1f, c.B * f), c.A);

    private static RColor ToRaylib(EColor c) => UiRenderer.ToRaylib(c);
}
