/*
 * Checks line breaking, measuring and automatic shrinking in TextLayout. A fake glyph measure
 * makes each character half its font size wide, so widths can be worked out without a font. Each
 * test builds a layout from a Text at a given scale and box, then reads its lines, glyphs and
 * totals.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests
{
    /// <summary>Every character is half as wide as the font size.</summary>
    private sealed class HalfWidth : IGlyphMeasure
    {
        public float Advance(int codepoint, float pixelSize) => pixelSize * 0.5f;
    }

    /// <summary>
    /// Rebuilds each line from its glyph range, where End is exclusive, so an empty line gives an
    /// empty string. Sprites show as '#'.
    /// </summary>
    private static string[] Lines(TextLayout layout)
    {
        var result = new string[layout.Lines.Count];
        for (var l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            var chars = new List<char>();
            for (var i = line.Start; i < line.End; i++)
            {
                var g = layout.Glyphs[i];
                chars.Add(g.IsSprite ? '#' : (char)g.Codepoint);
            }
            result[l] = new string(chars.ToArray());
        }
        return result;
    }

    // Font size 20 at 1 pixel per unit: 10 px per character.
    [Theory]
    [InlineData("short", 200f, true, new[] { "short" })]
    [InlineData("one two three", 80f, true, new[] { "one two", "three" })]
    [InlineData("one two three", 80f, false, new[] { "one two three" })]
    [InlineData("abcdefghij", 40f, true, new[] { "abcd", "efgh", "ij" })]
    [InlineData("a\nb\n\nc", 200f, true, new[] { "a", "b", "", "c" })]
    [InlineData("<sprite name=coin>12 coins", 50f, true, new[] { "#12", "coins" })]
    public void Breaks_lines_at_newlines_and_at_the_last_space_before_the_edge(string value, float width, bool wrap, string[] expected)
    {
        var text = new Text { Value = value, FontSize = 20f, WordWrap = wrap };
        var layout = new TextLayout();

        layout.Build(text, new HalfWidth(), 1f, width, 1000f);

        Assert.Equal(expected, Lines(layout));
        // Each line is as high as the font size, and the empty line between two newlines counts
        // too: four lines give 80.
        Assert.Equal(expected.Length * 20f, layout.Height);
    }

    [Fact]
    public void Widths_leave_out_trailing_spaces_and_follow_size_tags_and_scale()
    {
        var text = new Text { Value = "ab <size=40>c</size> ", FontSize = 20f, LineSpacing = 1.5f };
        var layout = new TextLayout();

        layout.Build(text, new HalfWidth(), 2f, 1000f, 1000f);

        // a, b, space at 20 px each (size 40 px), then c at 40 px (size 80 px); the trailing space is not counted.
        var line = Assert.Single(layout.Lines);
        Assert.Equal(100f, line.Width);
        Assert.Equal(80f, line.MaxSize);
        // The tallest character sets the line height, so 80 * 1.5 = 120 although most of the text
        // is size 40.
        Assert.Equal(120f, layout.Height);
        // Glyph 3 is the c, which starts after three advances of 20 px.
        Assert.Equal(60f, layout.Glyphs[3].X);
    }

    [Fact]
    public void Auto_size_shrinks_until_the_text_fits_but_not_below_the_minimum()
    {
        var text = new Text { Value = "twenty characters!!!", FontSize = 40f, AutoSize = true, MinFontSize = 10f, WordWrap = false };
        var layout = new TextLayout();

        // Twenty characters at 20 px need 400 px, so a factor of 0.5 would just fill the box. The
        // range allows the search to stop a little below that.
        layout.Build(text, new HalfWidth(), 1f, 200f, 100f);
        Assert.True(layout.Width <= 200.5f);
        Assert.True(layout.SizeFactor < 0.5f && layout.SizeFactor > 0.4f);

        layout.Build(text, new HalfWidth(), 1f, 20f, 100f);
        // Fitting 20 px would take a factor of 0.05, but the minimum size stops it at 10 / 40 =
        // 0.25 and the text overflows.
        Assert.Equal(0.25f, layout.SizeFactor, 4);

        text.AutoSize = false;
        // The same layout is built again, so this also shows that the earlier factor does not
        // carry over.
        layout.Build(text, new HalfWidth(), 1f, 20f, 100f);
        Assert.Equal(1f, layout.SizeFactor);
        Assert.Equal(400f, layout.Width);
    }
}
