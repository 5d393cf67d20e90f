using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The glyphs of a font packed for text and its outlines: each glyph's coverage (as the font rasterised it) and its
/// signed distance to the glyph's edge, in two planes of one byte a pixel with the same layout, in a cell with
/// <see cref="Spread"/> pixels of room on every side. An outline of radius r covers the pixels whose distance is at
/// most r, so one quad per glyph draws it. Only the coverage is read scaled down, so only it has mipmaps. The
/// distance changes smoothly, so it is kept at half the coverage's resolution (a quarter of the bytes) and read
/// filtered; the coverage, which draws the fill's edge, keeps every pixel.
/// Pure data: built on any thread, uploaded by <see cref="OutlinedText"/>. The pixels are native memory, given back by
/// <see cref="Dispose"/> as soon as the texture holds them, so that the megabytes do not wait for a full collection.
/// </summary>
internal sealed unsafe class OutlineAtlas : IDisposable
{
    /// <summary>How far inside the edge the distance channel reaches, in font pixels.</summary>
    public const float Inner = 2f;

    /// <summary>Width of the atlas; rows of cells are stacked as high as they need.</summary>
    public const int AtlasWidth = 2048;

    // Empty pixels between cells, so that filtering and a bold glyph's shifted sample never reach a neighbour.
    private const int Gap = 2;

    private const float Far = 1e20f;

    private const int MipAlignment = 128;

    // Threads besides the caller's that fill cells.
    private const int MaxHelpers = 3;

    private readonly (int X, int Y)[] origins;

    private byte* coverage;
    private byte* distance;

    private OutlineAtlas(int spread, int height, int mipLevels, byte* coverage, byte* distance, (int X, int Y)[] origins)
    {
        Spread = spread;
        Height = height;
        MipLevels = mipLevels;
        this.coverage = coverage;
        this.distance = distance;
        this.origins = origins;
    }

    /// <summary>Room around each glyph, in font pixels: the widest outline (plus bold shift and edge smoothing) it can draw.</summary>
    public int Spread { get; }

    public int Width => AtlasWidth;

    public int Height { get; }

    /// <summary>
    /// The coverage (0–255), one byte a pixel, row by row: the atlas first, then its <see cref="MipLevels"/> - 1
    /// smaller levels, each half the size of the one before. Null once disposed.
    /// </summary>
    public byte* Coverage => coverage;

    /// <summary>
    /// The distance encoded by <see cref="Encode"/>, one byte a pixel, row by row, <see cref="DistanceWidth"/> by
    /// <see cref="DistanceHeight"/>: each pixel the mean of the 2 x 2 atlas pixels it covers. No smaller levels. Null
    /// once disposed.
    /// </summary>
    public byte* Distance => distance;

    public int DistanceWidth => AtlasWidth / 2;

    public int DistanceHeight => Height / 2;

    public int MipLevels { get; }

    public int GlyphCount => origins.Length;

    public void Dispose()
    {
        if (coverage == null) return;
        NativeMemory.Free(coverage);
        NativeMemory.Free(distance);
        coverage = null;
        distance = null;
    }

    /// <summary>Where glyph <paramref name="index"/>'s bitmap (its top-left pixel) sits in the atlas.</summary>
    public (int X, int Y) Origin(int index) => origins[index];

    public byte CoverageAt(int x, int y) => coverage[At(x, y)];

    /// <summary>
    /// Signed distance from the pixel's centre to the glyph's edge in font pixels, as a texture filter reads it from
    /// the half-resolution plane: positive outside; inside, only the edge's own pixels have more than
    /// -<see cref="Inner"/>.
    /// </summary>
    public float DistanceAt(int x, int y)
    {
        _ = At(x, y); // throws when disposed or outside the atlas
        // The pixel's centre in the plane's pixels, between the four whose centres surround it.
        float u = x * 0.5f - 0.25f, v = y * 0.5f - 0.25f;
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        int w = DistanceWidth, h = DistanceHeight;
        byte Texel(int px, int py) => distance[Math.Clamp(py, 0, h - 1) * w + Math.Clamp(px, 0, w - 1)];
        var top = Texel(x0, y0) * (1 - fx) + Texel(x0 + 1, y0) * fx;
        var bottom = Texel(x0, y0 + 1) * (1 - fx) + Texel(x0 + 1, y0 + 1) * fx;
        return Decode(top * (1 - fy) + bottom * fy, Spread);
    }

    private int At(int x, int y)
    {
        ObjectDisposedException.ThrowIf(coverage == null, this);
        if ((uint)x >= AtlasWidth || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside the atlas.");
        return y * AtlasWidth + x;
    }

    public static byte Encode(float distance, int spread) =>
        (byte)Math.Clamp((int)MathF.Round((distance + Inner) / (spread + Inner) * 255f), 0, 255);

    /// <summary>The distance an encoded value stands for; a filtered value lies between two encoded ones.</summary>
    public static float Decode(float value, int spread) => value / 255f * (spread + Inner) - Inner;

    /// <summary>Packs the glyphs in rows, tallest first, and works out every cell's distances.</summary>
    public static OutlineAtlas Build(IReadOnlyList<GlyphCoverage> glyphs, int spread)
    {
        ArgumentNullException.ThrowIfNull(glyphs);
        var pins = new GCHandle[glyphs.Count];
        try
        {
            var bitmaps = new GlyphBitmap[glyphs.Count];
            for (var i = 0; i < bitmaps.Length; i++)
            {
                pins[i] = GCHandle.Alloc(glyphs[i].Coverage, GCHandleType.Pinned);
                bitmaps[i] = new GlyphBitmap(glyphs[i].Width, glyphs[i].Height, (byte*)pins[i].AddrOfPinnedObject(), 1);
            }
            return Build(bitmaps, spread);
        }
        finally
        {
            foreach (var pin in pins)
            {
                if (pin.IsAllocated) pin.Free();
            }
        }
    }

    /// <summary>
    /// Packs the glyphs in rows, tallest first, and works out every cell's distances, the cells shared out among a
    /// few threads. The bitmaps are read in place and not needed once this returns.
    /// </summary>
    public static OutlineAtlas Build(GlyphBitmap[] glyphs, int spread)
    {
        ArgumentNullException.ThrowIfNull(glyphs);
        ArgumentOutOfRangeException.ThrowIfLessThan(spread, 1);
        var order = new int[glyphs.Length];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => glyphs[b].Height != glyphs[a].Height ? glyphs[b].Height.CompareTo(glyphs[a].Height) : a.CompareTo(b));

        var origins = new (int X, int Y)[glyphs.Length];
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (var i in order)
        {
            var w = glyphs[i].Width + 2 * spread;
            var h = glyphs[i].Height + 2 * spread;
            if (w + 2 * Gap > AtlasWidth) throw new ArgumentException($"Glyph {i} is too wide for the outline atlas.", nameof(glyphs));
            if (x + w + Gap > AtlasWidth)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            origins[i] = (x + spread, y + spread);
            x += w + Gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        // A height that halves evenly keeps the small mipmap levels aligned with the first, as in a square atlas.
        var height = (y + rowHeight + Gap + MipAlignment - 1) / MipAlignment * MipAlignment;

        var levels = MipLevelsFor(AtlasWidth, height);
        var coverage = (byte*)NativeMemory.AllocZeroed((nuint)MipOffset(AtlasWidth, height, levels));
        // The distance is worked out for every pixel and then halved; the full plane lives only while it is built.
        var distance = (byte*)NativeMemory.Alloc((nuint)(AtlasWidth * height));
        NativeMemory.Fill(distance, (nuint)(AtlasWidth * height), Encode(spread, spread));
        // Cells do not overlap, so each worker writes its own pixels; the tallest (slowest) go first.
        var next = -1;
        void FillCells()
        {
            var work = new DistanceWork();
            int k;
            while ((k = Interlocked.Increment(ref next)) < order.Length)
            {
                var i = order[k];
                work.Fill(glyphs[i], spread, coverage, distance, origins[i].X - spread, origins[i].Y - spread);
            }
        }
        var helpers = new Task[Math.Clamp(Environment.ProcessorCount / 2, 0, MaxHelpers)];
        for (var t = 0; t < helpers.Length; t++) helpers[t] = Task.Run(FillCells);
        FillCells();
        Task.WaitAll(helpers);
        for (var level = 1; level < levels; level++) Downsample(coverage, AtlasWidth, height, level);
        var half = (byte*)NativeMemory.Alloc((nuint)(AtlasWidth / 2 * (height / 2)));
        Halve(distance, AtlasWidth, height, half);
        NativeMemory.Free(distance);
        return new OutlineAtlas(spread, height, levels, coverage, half, origins);
    }

    /// <summary>Levels of a full mipmap chain, down to one pixel.</summary>
    public static int MipLevelsFor(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    private static int LevelSize(int size, int level) => Math.Max(1, size >> level);

    // Where a level starts in the chain: the bytes of the levels above it.
    private static int MipOffset(int width, int height, int level)
    {
        var offset = 0;
        for (var l = 0; l < level; l++) offset += LevelSize(width, l) * LevelSize(height, l);
        return offset;
    }

    // Each pixel of a level is the mean of the 2 x 2 below it, as the GL's own mipmaps are.
    private static void Downsample(byte* pixels, int width, int height, int level) =>
        Halve(pixels + MipOffset(width, height, level - 1), LevelSize(width, level - 1), LevelSize(height, level - 1),
            pixels + MipOffset(width, height, level));

    // Each pixel of the destination, half the size rounded down (at least one), is the mean of the 2 x 2 it covers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Halve(byte* source, int sw, int sh, byte* destination)
    {
        int dw = Math.Max(1, sw >> 1), dh = Math.Max(1, sh >> 1);
        for (var y = 0; y < dh; y++)
        {
            var row0 = source + Math.Min(2 * y, sh - 1) * sw;
            var row1 = source + Math.Min(2 * y + 1, sh - 1) * sw;
            var to = destination + y * dw;
            for (var x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                to[x] = (byte)((row0[x0] + row0[x1] + row1[x0] + row1[x1] + 2) >> 2);
            }
        }
    }

    /// <summary>Buffers of the distance transform, reused from glyph to glyph.</summary>
    private sealed class DistanceWork
    {
        private float[] outside = [];
        private float[] line = [];
        private float[] result = [];
        private float[] hull = [];
        private int[] sites = [];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Fill(GlyphBitmap glyph, int spread, byte* coverage, byte* distance, int left, int top)
        {
            var w = glyph.Width + 2 * spread;
            var h = glyph.Height + 2 * spread;
            var n = w * h;
            if (outside.Length < n) outside = new float[n];
            var longest = Math.Max(w, h);
            if (line.Length < longest)
            {
                line = new float[longest];
                result = new float[longest];
                hull = new float[longest + 1];
                sites = new int[longest];
            }

            // Seeds: a pixel at least half covered is inside the glyph.
            for (var yy = 0; yy < h; yy++)
            {
                for (var xx = 0; xx < w; xx++) outside[yy * w + xx] = Coverage(glyph, xx - spread, yy - spread) >= 128 ? 0f : Far;
            }
            Transform(outside, w, h);

            for (var yy = 0; yy < h; yy++)
            {
                var row = (top + yy) * AtlasWidth + left;
                for (var xx = 0; xx < w; xx++)
                {
                    var k = yy * w + xx;
                    var c = Coverage(glyph, xx - spread, yy - spread);
                    // The squared distances run between pixel centres; the edge lies half a pixel from a seed, and a
                    // partly covered pixel says where within it the edge runs. Inside, only the edge's own pixels
                    // need a distance: any outline covers the rest.
                    float d;
                    if (outside[k] > 0f)
                    {
                        d = MathF.Sqrt(outside[k]) - 0.5f;
                        if (c > 0) d = Math.Clamp(0.5f - c / 255f, d - 0.5f, d + 0.5f);
                    }
                    else
                    {
                        d = c < 255 ? 0.5f - c / 255f : -Inner;
                    }
                    coverage[row + xx] = c;
                    distance[row + xx] = Encode(d, spread);
                }
            }
        }

        private static byte Coverage(GlyphBitmap glyph, int x, int y) =>
            x < 0 || y < 0 || x >= glyph.Width || y >= glyph.Height ? (byte)0 : glyph.CoverageAt(x, y);

        // Squared Euclidean distance to the nearest seed (value 0), by columns and then by rows.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Transform(float[] grid, int w, int h)
        {
            for (var x = 0; x < w; x++)
            {
                for (var y = 0; y < h; y++) line[y] = grid[y * w + x];
                Transform1D(h);
                for (var y = 0; y < h; y++) grid[y * w + x] = result[y];
            }
            for (var y = 0; y < h; y++)
            {
                Array.Copy(grid, y * w, line, 0, w);
                Transform1D(w);
                Array.Copy(result, 0, grid, y * w, w);
            }
        }

        // The lower envelope of parabolas rooted at every sample (Felzenszwalb and Huttenlocher).
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Transform1D(int n)
        {
            var k = 0;
            sites[0] = 0;
            hull[0] = -Far;
            hull[1] = Far;
            for (var q = 1; q < n; q++)
            {
                var s = Meet(q, sites[k]);
                while (s <= hull[k])
                {
                    k--;
                    s = Meet(q, sites[k]);
                }
                k++;
                sites[k] = q;
                hull[k] = s;
                hull[k + 1] = Far;
            }
            k = 0;
            for (var q = 0; q < n; q++)
            {
                while (hull[k + 1] < q) k++;
                var v = sites[k];
                result[q] = (q - v) * (q - v) + line[v];
            }
        }

        // Where the parabolas rooted at q and v cross (the first is lower beyond it).
        private float Meet(int q, int v) => (line[q] + q * q - (line[v] + v * v)) / (2f * (q - v));
    }
}
