/*
 * Checks OutlineAtlas.Build on glyphs that raylib rasterises from an installed font: the cell
 * layout and coverage, the match between copied and in-place images, and the stored distances
 * against a brute-force reference. WithGlyphs owns raylib's native glyph array and lends it to a
 * callback. Rasterise uses it to take GlyphCoverage values that outlive the array, while the
 * in-place test does its work inside the callback. Glyph i of an atlas is character i of Sample,
 * and the failure messages rely on that order. Without a font file on the machine the tests fail
 * rather than skip.
 */
using Engine.Raylib;
using Raylib_cs;

namespace Engine.Raylib.Tests;

/// <summary>
/// The outline atlas of real glyphs, rasterised by raylib from the font the game would pick: every glyph keeps its
/// fill, sits in a cell of its own, and its distances put an outline of any radius the cell allows all around the
/// fill and no further.
/// </summary>
public sealed class OutlineAtlasTests
{
    private const int Size = UiFont.AtlasSize;
    /// <summary>
    /// Each character must leave ink: the fill test asks every glyph for a fully covered pixel, so
    /// a space here would fail it.
    /// </summary>
    private const string Sample = "AO4%Wig@,.";

    /// <summary>
    /// A pointer cannot be a generic type argument, so Func&lt;GlyphInfo*, T&gt; would not compile
    /// and the callback needs a delegate of its own.
    /// </summary>
    private unsafe delegate T GlyphUse<T>(GlyphInfo* glyphs);

    /// <summary>
    /// ToArray runs the lazy Select while the glyphs are still loaded; without it the images would
    /// be read after WithGlyphs has freed them.
    /// </summary>
    private static unsafe GlyphCoverage[] Rasterise(string text) =>
        WithGlyphs(text, glyphs => Enumerable.Range(0, text.Length).Select(i => GlyphCoverage.FromImage(glyphs[i].Image)).ToArray());

    // raylib's glyphs of the text, rasterised from the font the game would pick, alive while they are used.
    private static unsafe T WithGlyphs<T>(string text, GlyphUse<T> use)
    {
        var path = UiFont.CandidatePaths(null).FirstOrDefault(File.Exists);
        Assert.True(path is not null, "No TrueType font is installed (the CI installs fonts-dejavu-core).");
        var file = File.ReadAllBytes(path!);
        // One code point per UTF-16 char keeps glyph i at text[i]. A character outside the basic
        // plane would become two entries, so the text must not hold one.
        var codepoints = text.Select(c => (int)c).ToArray();
        // Both arrays stay pinned while raylib holds raw pointers into them.
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, Size, cps, codepoints.Length, FontType.Default);
            Assert.True(glyphs != null, $"raylib could not read {path}.");
            try
            {
                // The result must not point into the glyphs or their images, which are freed as
                // soon as this returns.
                return use(glyphs);
            }
            finally
            {
                // The count must be the one passed to LoadFontData, since raylib frees the glyph
                // images one by one up to it.
                Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }

    // Distance from a pixel's centre to the nearest pixel at least half covered, less the half pixel to its edge.
    private static float TrueDistance(GlyphCoverage g, int x, int y)
    {
        // Stays at float.MaxValue when no pixel is half covered, so a glyph without fill counts as
        // very far from everywhere.
        var best = float.MaxValue;
        for (var yy = 0; yy < g.Height; yy++)
        {
            for (var xx = 0; xx < g.Width; xx++)
            {
                if (g.Coverage[yy * g.Width + xx] < 128) continue;
                var d = (xx - x) * (xx - x) + (yy - y) * (yy - y);
                if (d < best) best = d;
            }
        }
        // The nearest filled pixel 3 across and 4 down gives 5 - 0.5 = 4.5; a pixel of the fill
        // itself gives -0.5.
        return MathF.Sqrt(best) - 0.5f;
    }

    [Fact]
    public void Every_glyph_keeps_its_fill_in_a_cell_of_its_own_with_an_empty_border()
    {
        var glyphs = Rasterise(Sample);
        using var atlas = OutlineAtlas.Build(glyphs, Size / 4);
        var s = atlas.Spread;
        var cells = new List<(int X0, int Y0, int X1, int Y1)>();
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            var (ox, oy) = atlas.Origin(i);
            // The cell is the glyph widened by the spread on all four sides, with X1 and Y1
            // exclusive: at a spread of 4, a 10 by 12 glyph takes 18 by 20 pixels.
            var cell = (X0: ox - s, Y0: oy - s, X1: ox + g.Width + s, Y1: oy + g.Height + s);
            Assert.True(cell.X0 >= 0 && cell.Y0 >= 0 && cell.X1 <= atlas.Width && cell.Y1 <= atlas.Height, $"Glyph '{Sample[i]}' lies outside the atlas.");
            // Strict comparisons let cells share an edge. Looking only at the earlier cells still
            // compares each pair once.
            Assert.DoesNotContain(cells, c => c.X0 < cell.X1 && cell.X0 < c.X1 && c.Y0 < cell.Y1 && cell.Y0 < c.Y1);
            cells.Add(cell);

            for (var y = cell.Y0; y < cell.Y1; y++)
            {
                for (var x = cell.X0; x < cell.X1; x++)
                {
                    int gx = x - ox, gy = y - oy;
                    var inside = gx >= 0 && gy >= 0 && gx < g.Width && gy < g.Height;
                    var expected = inside ? g.Coverage[gy * g.Width + gx] : (byte)0;
                    Assert.Equal(expected, atlas.CoverageAt(x, y));
                }
            }
            // Guards against an empty rasterisation, which would match an empty atlas in the loop
            // above.
            Assert.Contains(g.Coverage, c => c == 255);
        }
    }

    [Fact]
    public unsafe void Glyph_images_read_in_place_give_the_atlas_their_copies_give() => WithGlyphs(Sample, glyphs =>
    {
        var copies = Enumerable.Range(0, Sample.Length).Select(i => GlyphCoverage.FromImage(glyphs[i].Image)).ToArray();
        // The same glyphs in gray-alpha, the coverage in the second byte, as raylib's own font images have them.
        var grayAlpha = new Raylib_cs.Image[copies.Length];
        try
        {
            for (var i = 0; i < grayAlpha.Length; i++)
            {
                var c = copies[i];
                // UnloadImage frees the pixels with raylib's allocator, so they must come from
                // MemAlloc. The minimum of 1 avoids a zero-byte request for an empty glyph.
                var pixels = (byte*)Raylib_cs.Raylib.MemAlloc((uint)Math.Max(1, c.Coverage.Length * 2));
                for (var k = 0; k < c.Coverage.Length; k++)
                {
                    // A constant first byte exposes a reader that takes its coverage from the
                    // wrong channel.
                    pixels[2 * k] = 255;
                    pixels[2 * k + 1] = c.Coverage[k];
                }
                grayAlpha[i] = new Raylib_cs.Image { Data = pixels, Width = c.Width, Height = c.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            }
            using var expected = OutlineAtlas.Build(copies, Size / 4);
            foreach (var images in new[] { Enumerable.Range(0, copies.Length).Select(i => glyphs[i].Image).ToArray(), grayAlpha })
            {
                using var inPlace = OutlineAtlas.Build(images.Select(GlyphBitmap.Of).ToArray(), Size / 4);
                Assert.Equal(expected.Height, inPlace.Height);
                for (var i = 0; i < copies.Length; i++) Assert.Equal(expected.Origin(i), inPlace.Origin(i));
                for (var y = 0; y < expected.Height; y++)
                {
                    for (var x = 0; x < expected.Width; x++)
                    {
                        // Distances are compared exactly, without a tolerance: the image format
                        // must make no difference to the result.
                        if (expected.CoverageAt(x, y) != inPlace.CoverageAt(x, y) || expected.DistanceAt(x, y) != inPlace.DistanceAt(x, y))
                            Assert.Fail($"({x}, {y}) differs in the atlas of {images[0].Format} images read in place.");
                    }
                }
            }
        }
        finally
        {
            foreach (var image in grayAlpha)
            {
                // Data is still null in entries that were not reached when something threw while
                // the array was being filled.
                if (image.Data != null) Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        // WithGlyphs has to return something; the value is not used.
        return true;
    });

    [Theory]
    [InlineData(2f)]
    [InlineData(7f)]
    [InlineData(15f)]
    public void An_outline_of_radius_r_covers_every_pixel_within_r_of_the_fill_and_none_beyond(float radius)
    {
        var glyphs = Rasterise(Sample);
        using var atlas = OutlineAtlas.Build(glyphs, Size / 4);
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            var (ox, oy) = atlas.Origin(i);
            int covered = 0, ring = 0;
            // Steps of 2 both ways test a quarter of the pixels, because TrueDistance scans the
            // whole glyph for each one.
            for (var y = -atlas.Spread; y < g.Height + atlas.Spread; y += 2)
            {
                for (var x = -atlas.Spread; x < g.Width + atlas.Spread; x += 2)
                {
                    var truth = TrueDistance(g, x, y);
                    var stored = atlas.DistanceAt(ox + x, oy + y);
                    // Three bands: for radius 7, a true distance up to 7 must be stored as at most
                    // 7.75, one from 8.5 on must be stored as more than 7, and those between are
                    // not judged. Pixels of the fill, at -0.5, count in the ring too.
                    if (truth <= radius)
                    {
                        ring++;
                        Assert.True(stored <= radius + 0.75f, $"'{Sample[i]}' at ({x}, {y}): {truth:F2} px from the fill, but the atlas says {stored:F2}, outside an outline of {radius} px.");
                        if (stored <= radius) covered++;
                    }
                    else if (truth >= radius + 1.5f)
                    {
                        Assert.True(stored > radius, $"'{Sample[i]}' at ({x}, {y}): {truth:F2} px from the fill, but the atlas says {stored:F2}, inside an outline of {radius} px.");
                    }
                }
            }
            // Only the last half pixel of the ring may fall to the smoothing.
            Assert.True(covered >= ring * 0.9, $"'{Sample[i]}': {covered} of {ring} pixels within {radius} px of the fill are inside the outline.");
        }
    }
}
