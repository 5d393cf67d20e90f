namespace Integration.Tests;

/// <summary>
/// Outlined text in the real window: the menu's and the play screen's outlined labels (the level tag, the gate and
/// obstacle labels, the prompt) take at most two quads a glyph, the outline and the fill, as the run's report counts them;
/// plain text is drawn from the same atlas, so that the font's own atlas is never made.
/// </summary>
public sealed class TextOutlineWindowTests
{
    [Fact]
    public void Outlined_text_takes_at_most_two_quads_a_glyph_in_the_menu_and_in_play()
    {
        var xvfb = GameProcess.XvfbRun();
        if (xvfb is null) Assert.Fail("xvfb-run is not installed; install the xvfb package (as .ci/run does) to run the window test.");

        var run = GameProcess.Run(["--autoplay", "--fixed-step", "--count-from-game", "--frames", "700"], wrapper: xvfb, timeoutSeconds: 600);
        Assert.True(run.ExitCode == 0, run.StdErr);
        var text = run.Report!.RootElement.GetProperty("text");

        Assert.True(text.GetProperty("outlinedGlyphsPerFrame").GetDouble() > 5, $"Too few outlined glyphs were drawn to judge: {text}.");
        Assert.True(text.GetProperty("distanceFieldTexts").GetInt64() > 0, $"No outlined text was drawn from the outline atlas: {text}.");
        Assert.Equal(0, text.GetProperty("offsetCopyTexts").GetInt64());
        Assert.True(text.GetProperty("glyphQuadsPerFrame").GetDouble() > text.GetProperty("outlinedGlyphQuadsPerFrame").GetDouble(), $"No plain text was drawn: {text}.");
        Assert.True(text.GetProperty("ownAtlasGlyphQuads").GetInt64() == 0, $"Text was drawn from the font's own atlas: {text}.");
        var most = text.GetProperty("mostQuadsPerOutlinedGlyph").GetDouble();
        Assert.True(most <= 2.0, $"An outlined text drew {most} quads a glyph: {text}.");
        Assert.DoesNotContain(run.Report.RootElement.GetProperty("warnings").EnumerateArray(), w => w.GetString()!.Contains("Outlined text", StringComparison.Ordinal));
    }
}
