using Raylib_cs;

namespace Engine.Raylib;

/// <summary>A glyph's bitmap as the font rasterised it: one coverage byte a pixel, row by row.</summary>
internal readonly record struct GlyphCoverage(int Width, int Height, byte[] Coverage)
{
    /// <summary>Copies the coverage out of a raylib glyph image (grayscale, or the alpha of gray-alpha or RGBA).</summary>
    public static GlyphCoverage FromImage(Image image)
    {
        var bitmap = GlyphBitmap.Of(image);
        var coverage = new byte[bitmap.Width * bitmap.Height];
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++) coverage[y * bitmap.Width + x] = bitmap.CoverageAt(x, y);
        }
        return new GlyphCoverage(bitmap.Width, bitmap.Height, coverage);
    }
}

/// <summary>
/// A glyph's bitmap read in place: <see cref="Stride"/> bytes a pixel, row by row, the coverage in the last of them.
/// Whoever owns the memory keeps it alive while the bitmap is read; without pixels it reads as empty.
/// </summary>
internal readonly unsafe struct GlyphBitmap(int width, int height, byte* data, int stride)
{
    public int Width { get; } = Math.Max(0, width);

    public int Height { get; } = Math.Max(0, height);

    public byte* Data { get; } = data;

    public int Stride { get; } = stride;

    public byte CoverageAt(int x, int y) => Data == null ? (byte)0 : Data[(y * Width + x) * Stride + Stride - 1];

    /// <summary>A raylib glyph image: grayscale, or the alpha of gray-alpha or RGBA; another format reads as empty.</summary>
    public static GlyphBitmap Of(Image image)
    {
        var stride = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        return new GlyphBitmap(image.Width, image.Height, stride == 0 ? null : (byte*)image.Data, Math.Max(1, stride));
    }
}

/// <summary>Where a glyph sits on its line and how far it advances, in font pixels; its bitmap's size.</summary>
internal readonly record struct GlyphMetrics(int Codepoint, int OffsetX, int OffsetY, int Advance, int Width, int Height);
