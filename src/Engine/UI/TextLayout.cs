namespace Engine.UI;

/// <summary>
/// Breaks a <see cref="Text"/> into lines of positioned glyphs for a rectangle, in pixels: lines end at '\n'
/// and, with word wrap, at the last space before the edge (a word longer than the line is cut); with
/// auto-size the font shrinks in steps down to the minimum size until the text fits. The buffers are kept,
/// so laying out again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<LaidGlyph> glyphs = new();
    private readonly List<TextLine> lines = new();
    private Text text = null!;
    private IGlyphMeasure measure = null!;

    public IReadOnlyList<LaidGlyph> Glyphs => glyphs;

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Sum of the line heights.</summary>
    public float Height { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>The font size used as a fraction of <see cref="Text.FontSize"/> (below 1 when auto-size shrank it).</summary>
    public float SizeFactor { get; private set; } = 1f;

    /// <param name="pixelsPerUnit">Screen pixels per reference unit of the text's rectangle.</param>
    /// <param name="width">Width of the rectangle in pixels.</param>
    /// <param name="height">Height of the rectangle in pixels (used by auto-size).</param>
    public void Build(Text text, IGlyphMeasure measure, float pixelsPerUnit, float width, float height)
    {
        this.text = text;
        this.measure = measure;
        SizeFactor = 1f;
        Run(pixelsPerUnit, width);
        if (!text.AutoSize || text.FontSize <= 0f) return;
        var minFactor = Math.Min(1f, Math.Max(0.05f, text.MinFontSize / text.FontSize));
        for (var attempt = 0; attempt < 40 && SizeFactor > minFactor && (Height > height + 0.5f || Width > width + 0.5f); attempt++)
        {
            SizeFactor = Math.Max(minFactor, SizeFactor * 0.92f);
            Run(pixelsPerUnit, width);
        }
    }

    /// <summary>Top of a line, measured from the top of the text block.</summary>
    public float LineTop(int line)
    {
        var top = 0f;
        for (var i = 0; i < line && i < lines.Count; i++) top += lines[i].Height;
        return top;
    }

    private void Run(float pixelsPerUnit, float wrapWidth)
    {
        glyphs.Clear();
        lines.Clear();
        var value = text.Value;
        var runs = text.Runs;
        var scale = pixelsPerUnit * SizeFactor;
        var spacing = text.CharacterSpacing * scale;
        var wrap = text.WordWrap && wrapWidth > 0f;
        var lineStart = 0;
        var x = 0f;

        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = run.EffectiveSize(text.FontSize) * scale;
            if (run.Kind == TextRunKind.Sprite)
            {
                if (wrap && x + size > wrapWidth && glyphs.Count > lineStart) BreakLine(ref lineStart, ref x, scale);
                glyphs.Add(new LaidGlyph(-1, run.SpriteName, x, size + spacing, size, run.Color));
                x += size + spacing;
                continue;
            }
            var end = run.Start + run.Length;
            for (var i = run.Start; i < end; i++)
            {
                var ch = value[i];
                if (ch == '\n')
                {
                    EndLine(lineStart, glyphs.Count, scale);
                    lineStart = glyphs.Count;
                    x = 0f;
                    continue;
                }
                if (ch == '\r') continue;
                int cp = ch;
                if (char.IsHighSurrogate(ch) && i + 1 < end && char.IsLowSurrogate(value[i + 1]))
                {
                    cp = char.ConvertToUtf32(ch, value[i + 1]);
                    i++;
                }
                var advance = measure.Advance(cp, size) + spacing;
                if (wrap && cp != ' ' && x + advance - spacing > wrapWidth && glyphs.Count > lineStart) BreakLine(ref lineStart, ref x, scale);
                glyphs.Add(new LaidGlyph(cp, null, x, advance, size, run.Color));
                x += advance;
            }
        }
        EndLine(lineStart, glyphs.Count, scale);

        var height = 0f;
        var width = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            height += lines[i].Height;
            width = Math.Max(width, lines[i].Width);
        }
        Height = height;
        Width = width;
    }

    /// <summary>Ends the current line at its last space (or before the glyph about to be added) and carries the rest over.</summary>
    private void BreakLine(ref int lineStart, ref float x, float scale)
    {
        var breakAt = -1;
        for (var i = glyphs.Count - 1; i > lineStart; i--)
        {
            if (glyphs[i].Codepoint == ' ')
            {
                breakAt = i;
                break;
            }
        }
        if (breakAt < 0)
        {
            EndLine(lineStart, glyphs.Count, scale);
            lineStart = glyphs.Count;
            x = 0f;
            return;
        }
        EndLine(lineStart, breakAt, scale);
        lineStart = breakAt + 1;
        var shift = lineStart < glyphs.Count ? glyphs[lineStart].X : 0f;
        for (var i = lineStart; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            glyphs[i] = g with { X = g.X - shift };
        }
        x = glyphs.Count > lineStart ? glyphs[^1].X + glyphs[^1].Advance : 0f;
    }

    private void EndLine(int start, int end, float scale)
    {
        var maxSize = 0f;
        var width = 0f;
        for (var i = start; i < end; i++)
        {
            var g = glyphs[i];
            maxSize = Math.Max(maxSize, g.Size);
            if (g.Codepoint != ' ') width = g.X + g.Advance;
        }
        if (maxSize <= 0f) maxSize = text.FontSize * scale;
        lines.Add(new TextLine(start, end, width, maxSize, maxSize * text.LineSpacing));
    }
}
