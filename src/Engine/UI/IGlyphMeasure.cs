namespace Engine.UI;

/// <summary>Glyph widths of the font that draws the text (supplied by the presenter).</summary>
public interface IGlyphMeasure
{
    /// <summary>Horizontal advance of a codepoint at a font size of <paramref name="pixelSize"/> pixels.</summary>
    float Advance(int codepoint, float pixelSize);
}
