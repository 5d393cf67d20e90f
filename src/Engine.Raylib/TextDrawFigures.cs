namespace Engine.Raylib;

/// <summary>
/// What the UI renderer's texts cost in glyph quads, over the frames it drew: all of them, and those of outlined
/// texts (outline and fill), with the most any outlined text drew per glyph. Filled in by <see cref="UiRenderer"/>.
/// </summary>
public sealed class TextDrawFigures
{
    /// <summary>Frames whose UI was drawn.</summary>
    public long Frames { get; private set; }

    /// <summary>Glyph quads of every text, outlines included.</summary>
    public long GlyphQuads { get; private set; }

    /// <summary>Glyph quads drawn from the font's own atlas, which only a window without the outline atlas uses.</summary>
    public long OwnAtlasGlyphQuads { get; private set; }

    /// <summary>Glyphs of outlined texts (letters, not spaces or inline sprites).</summary>
    public long OutlinedGlyphs { get; private set; }

    /// <summary>Quads those glyphs took, outline and fill.</summary>
    public long OutlinedGlyphQuads { get; private set; }

    /// <summary>The most quads a glyph took in any one outlined text.</summary>
    public double MostQuadsPerOutlinedGlyph { get; private set; }

    /// <summary>Outlined texts drawn from the outline atlas, two quads a glyph.</summary>
    public long DistanceFieldTexts { get; private set; }

    /// <summary>Outlined texts drawn with eight offset copies of each glyph under the fill (the shader could not run).</summary>
    public long OffsetCopyTexts { get; private set; }

    internal void EndFrame(long glyphQuads, long ownAtlasGlyphQuads)
    {
        Frames++;
        GlyphQuads += glyphQuads;
        OwnAtlasGlyphQuads += ownAtlasGlyphQuads;
    }

    internal void OutlinedText(int glyphs, long quads, bool distanceField)
    {
        if (glyphs <= 0) return;
        if (distanceField) DistanceFieldTexts++;
        else OffsetCopyTexts++;
        OutlinedGlyphs += glyphs;
        OutlinedGlyphQuads += quads;
        MostQuadsPerOutlinedGlyph = Math.Max(MostQuadsPerOutlinedGlyph, (double)quads / glyphs);
    }
}
