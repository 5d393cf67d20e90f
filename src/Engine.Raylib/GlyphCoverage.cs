using Raylib_cs;

namespace Engine.Raylib;

/// <summary>A glyph's bitmap as the font rasterised it: one coverage byte a pixel, row by row.</summary>
internal readonly record struct GlyphCoverage(int Width, int Height, byte[] Coverage)
{
    /// <summary>Copies the coverage out of a raylib glyph image (grayscale, or the alpha of gray-alpha or RGBA).</summary>
    public static unsafe GlyphCoverage FromImage(Image image)
    {
        var w = Math.Max(0, image.Width);
        var h = Math.Max(0, image.Height);
        var coverage = new byte[w * h];
        var stride = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (image.Data == null || stride == 0) return new GlyphCoverage(w, h, coverage);
        var data = (byte*)image.Data;
        for (var i = 0; i < coverage.Length; i++) coverage[i] = data[i * stride + stride - 1];
        return new GlyphCoverage(w, h, coverage);
    }
}
