/*
 * Checks how tagged text is split into runs of characters and sprites, and when Text does that
 * work again. Describe turns the parsed runs into one readable line, so that each case is a pair
 * of strings.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RichTextParserTests
{
    /// <summary>
    /// Runs hold a start and length into the source, so the text is cut from the source itself.
    /// Colour and size appear only when set, and a scale only when it is not 1. Channels are
    /// rounded because 128 / 255 * 255 may land just below 128.
    /// </summary>
    private static string Describe(string source)
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(source, runs);
        return string.Join(" | ", runs.Select(r =>
        {
            var body = r.Kind == TextRunKind.Sprite ? "sprite:" + r.SpriteName : string.Concat("'", source.AsSpan(r.Start, r.Length), "'");
            if (r.Color is { } c) body += $" c={(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";
            if (r.Size is { } s) body += $" s={s}";
            if (r.SizeScale != 1f) body += $" x{r.SizeScale}";
            return body;
        }));
    }

    /// <summary>
    /// Closing a tag brings back the value of the enclosing one, and a percentage is kept as a
    /// scale beside the fixed size. Unknown, malformed or unfinished opening tags stay in the text
    /// and do not split the run, while a closing colour or size tag is dropped even when nothing is
    /// open.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Plain 100", "'Plain 100'")]
    [InlineData("<sprite name=Money>150", "sprite:Money | '150'")]
    [InlineData("<sprite name=\"coin\"> x<sprite=heart>", "sprite:coin | ' x' | sprite:heart")]
    [InlineData("a<color=#FF0000>red</color>b", "'a' | 'red' c=FF0000FF | 'b'")]
    [InlineData("<color=#00FF0080>half</color>", "'half' c=00FF0080")]
    [InlineData("<color=#FF0000>r<color=#0000FF>b</color>r</color>", "'r' c=FF0000FF | 'b' c=0000FFFF | 'r' c=FF0000FF")]
    [InlineData("<size=50>big</size>n", "'big' s=50 | 'n'")]
    [InlineData("<size=50><size=150%>x</size>y</size>", "'x' s=50 x1.5 | 'y' s=50")]
    [InlineData("<color=#FF0000><sprite name=star></color>", "sprite:star c=FF0000FF")]
    [InlineData("<b>bold</b> 1<2 and 3>2", "'<b>bold</b> 1<2 and 3>2'")]
    [InlineData("<color=#GG0000>x</color>", "'<color=#GG0000>x'")]
    [InlineData("<size=-3>x<size=>", "'<size=-3>x<size=>'")]
    [InlineData("<sprite name=>open <color=#FF0000", "'<sprite name=>open <color=#FF0000'")]
    [InlineData("</color>tail</size>", "'tail'")]
    [InlineData("<color=red>r</color>", "'r' c=FF0000FF")]
    public void Produces_runs(string source, string expected) => Assert.Equal(expected, Describe(source));

    [Fact]
    public void Text_reparses_only_after_its_value_changes_and_plain_mode_ignores_tags()
    {
        var text = new Text { Value = "<sprite name=coin>5" };
        var first = text.Runs;
        Assert.Equal(2, first.Count);
        Assert.Same(first, text.Runs);

        text.RichText = false;
        Assert.Single(text.Runs);
        Assert.Equal(TextRunKind.Characters, text.Runs[0].Kind);
        // The tag is 18 characters and the digit is one more, so plain mode gives the whole value
        // back as a single run.
        Assert.Equal(19, text.Runs[0].Length);

        text.Value = "";
        Assert.Empty(text.Runs);
    }
}
