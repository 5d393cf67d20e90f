using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// A TrueType font rasterised once at a large size (so that it scales down crisply), or raylib's built-in font when
/// none can be loaded, and the one atlas its text is drawn from: the outline atlas of <see cref="OutlinedText"/>,
/// whose coverage channel is the font's own rasterisation, filtered through mipmaps. Only where that atlas cannot be
/// drawn (the shader does not compile, the atlas cannot be built or uploaded) does the font load raylib's own atlas
/// of its glyphs, and text is drawn from that, outlines as offset copies. The glyphs' bitmaps are given back once the
/// outline atlas holds them. Needs the window's GL context; owns and unloads what it loads.
/// </summary>
public sealed unsafe class UiFont : IGlyphMeasure, IDisposable
{
    /// <summary>Pixel size the atlas is rasterised at.</summary>
    public const int AtlasSize = 96;

    // raylib's room around each glyph in its own atlas of a TrueType font.
    private const int TrueTypePadding = 4;

    private const int LookupSize = 0x2200;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
        "/Library/Fonts/Arial.ttf",
    ];

    private readonly int[] glyphIndex = new int[LookupSize];
    private readonly GlyphMetrics[] glyphs;
    private readonly int fallbackIndex;
    private readonly int baseSize;
    private readonly int padding;
    private readonly OutlinedText outlined;
    // raylib's own atlas of the font: only where the outline atlas cannot be drawn.
    private Font own;
    private bool ownLoaded;
    private bool ownOwned;
    // Whether the own atlas has this font's glyphs in this font's order.
    private bool ownMatches;
    private bool shaderOn;
    private bool disposed;

    private UiFont(string? path, GlyphMetrics[] glyphs, int baseSize, int padding, GlyphBitmap[] bitmaps, Action release)
    {
        Path = path;
        this.glyphs = glyphs;
        this.baseSize = baseSize;
        this.padding = padding;
        Array.Fill(glyphIndex, -1);
        for (var i = 0; i < glyphs.Length; i++)
        {
            var cp = glyphs[i].Codepoint;
            if (cp >= 0 && cp < LookupSize && glyphIndex[cp] < 0) glyphIndex[cp] = i;
        }
        fallbackIndex = Math.Max(0, IndexOf('?'));
        outlined = OutlinedText.Create(bitmaps, glyphs, baseSize, padding, release);
    }

    /// <summary>The loaded font file, or null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => Path is null;

    /// <summary>Pixel size the glyphs were rasterised at.</summary>
    public int BaseSize => baseSize;

    /// <summary>Glyph quads drawn so far, outlines included.</summary>
    public long Quads => outlined.Quads + OwnAtlasQuads;

    /// <summary>Why text is drawn from the font's own atlas and outlines as offset copies, or null while it is not.</summary>
    public string? Failure => outlined.Failure;

    /// <summary>Glyph quads drawn from the font's own atlas so far: none while the outline atlas can be drawn.</summary>
    public long OwnAtlasQuads { get; private set; }

    /// <summary>Loads the font at <paramref name="preferredPath"/>, else the first system font found, else the built-in one.</summary>
    public static UiFont Load(string? preferredPath)
    {
        foreach (var path in CandidatePaths(preferredPath))
        {
            if (!File.Exists(path)) continue;
            var codepoints = Codepoints();
            var fileSize = 0;
            var file = Raylib_cs.Raylib.LoadFileData(path, ref fileSize);
            if (file == null) continue;
            GlyphInfo* rasterised;
            fixed (int* cps = codepoints)
            {
                rasterised = Raylib_cs.Raylib.LoadFontData(file, fileSize, AtlasSize, cps, codepoints.Length, FontType.Default);
            }
            Raylib_cs.Raylib.UnloadFileData(file);
            if (rasterised == null) continue;
            var count = codepoints.Length;
            return new UiFont(path, Metrics(rasterised, count), AtlasSize, TrueTypePadding, Bitmaps(rasterised, count),
                () => Raylib_cs.Raylib.UnloadFontData(rasterised, count));
        }
        // The built-in font's glyphs belong to raylib.
        var builtIn = Raylib_cs.Raylib.GetFontDefault();
        return new UiFont(null, Metrics(builtIn.Glyphs, builtIn.GlyphCount), builtIn.BaseSize, builtIn.GlyphPadding,
            Bitmaps(builtIn.Glyphs, builtIn.GlyphCount), static () => { });
    }

    private static GlyphMetrics[] Metrics(GlyphInfo* glyphs, int count)
    {
        var metrics = new GlyphMetrics[count];
        for (var i = 0; i < count; i++)
        {
            var g = glyphs[i];
            metrics[i] = new GlyphMetrics(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, Math.Max(0, g.Image.Width), Math.Max(0, g.Image.Height));
        }
        return metrics;
    }

    private static GlyphBitmap[] Bitmaps(GlyphInfo* glyphs, int count)
    {
        var bitmaps = new GlyphBitmap[count];
        for (var i = 0; i < count; i++) bitmaps[i] = GlyphBitmap.Of(glyphs[i].Image);
        return bitmaps;
    }

    /// <summary>Horizontal advance of a codepoint at a pixel size.</summary>
    public float Advance(int codepoint, float pixelSize)
    {
        var g = glyphs[GlyphFor(codepoint)];
        var advance = g.Advance != 0 ? g.Advance : g.Width;
        return advance * pixelSize / baseSize;
    }

    /// <summary>
    /// Whether outlines are drawn through the shader, two quads a glyph (the first call waits for the atlas); false
    /// where they must be offset copies of the glyph, said in <see cref="Failure"/>.
    /// </summary>
    public bool DrawsOutlines()
    {
        if (outlined.Prepare()) return true;
        if (!disposed) LoadOwnAtlas();
        return false;
    }

    /// <summary>
    /// Draws one codepoint with the top-left of its line box at <paramref name="position"/>. Text is drawn through the
    /// text shader: call <see cref="EndText"/> before drawing anything else.
    /// </summary>
    public void DrawCodepoint(int codepoint, Vector2 position, float pixelSize, RColor tint)
    {
        if (disposed || codepoint is ' ' or '\t' or '\n' or '\r') return;
        if (DrawsOutlines())
        {
            BeginText();
            outlined.Draw(GlyphFor(codepoint), position, pixelSize, 0f, 0f, tint);
            return;
        }
        EndText();
        var i = ownMatches ? GlyphFor(codepoint) : Raylib_cs.Raylib.GetGlyphIndex(own, codepoint);
        var scale = pixelSize / own.BaseSize;
        var g = own.Glyphs[i];
        var r = own.Recs[i];
        float pad = own.GlyphPadding;
        var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        var dst = new Rectangle(position.X + (g.OffsetX - pad) * scale, position.Y + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
        Raylib_cs.Raylib.DrawTexturePro(own.Texture, src, dst, Vector2.Zero, 0f, tint);
        OwnAtlasQuads++;
    }

    /// <summary>
    /// Draws one codepoint's outline (<paramref name="outline"/> &gt; 0, its radius in screen pixels) or its fill in
    /// one quad, <paramref name="bold"/> the bold shift in screen pixels; only while <see cref="DrawsOutlines"/>.
    /// </summary>
    public void DrawOutlined(int codepoint, Vector2 position, float pixelSize, float outline, float bold, RColor color)
    {
        if (codepoint is ' ' or '\t' or '\n' or '\r' || !DrawsOutlines()) return;
        BeginText();
        outlined.Draw(GlyphFor(codepoint), position, pixelSize, outline, bold, color);
    }

    /// <summary>Leaves the text shader, so that what is drawn next is drawn as raylib draws it.</summary>
    public void EndText()
    {
        if (!shaderOn) return;
        outlined.End();
        shaderOn = false;
    }

    private void BeginText()
    {
        if (shaderOn) return;
        outlined.Begin();
        shaderOn = true;
    }

    // raylib's own atlas of the font, as a font without the outline atlas is drawn; loaded the first time it is needed.
    private void LoadOwnAtlas()
    {
        if (ownLoaded) return;
        ownLoaded = true;
        if (Path is not null)
        {
            var codepoints = Codepoints();
            var f = Raylib_cs.Raylib.LoadFontEx(Path, AtlasSize, codepoints, codepoints.Length);
            if (Raylib_cs.Raylib.IsFontValid(f) && f.GlyphCount > 0 && f.Texture.Id != 0)
            {
                var texture = f.Texture;
                Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
                f.Texture = texture;
                Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                own = f;
                ownOwned = true;
                ownMatches = f.GlyphCount == glyphs.Length;
                return;
            }
            if (Raylib_cs.Raylib.IsFontValid(f)) Raylib_cs.Raylib.UnloadFont(f);
        }
        // raylib's built-in font has an atlas of its own, which raylib unloads.
        own = Raylib_cs.Raylib.GetFontDefault();
        ownMatches = Path is null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        EndText();
        outlined.Dispose();
        if (ownOwned) Raylib_cs.Raylib.UnloadFont(own);
        own = default;
    }

    private int IndexOf(int codepoint)
    {
        if (codepoint >= 0 && codepoint < LookupSize) return glyphIndex[codepoint];
        for (var i = 0; i < glyphs.Length; i++)
        {
            if (glyphs[i].Codepoint == codepoint) return i;
        }
        return -1;
    }

    private int GlyphFor(int codepoint)
    {
        var i = IndexOf(codepoint);
        return i >= 0 ? i : fallbackIndex;
    }

    /// <summary>The font files tried in order: the preferred one, a few well-known system fonts, then every TrueType font installed.</summary>
    internal static IEnumerable<string> CandidatePaths(string? preferred)
    {
        if (!string.IsNullOrWhiteSpace(preferred)) yield return preferred;
        foreach (var c in Candidates) yield return c;
        const string fonts = "/usr/share/fonts";
        if (!Directory.Exists(fonts)) yield break;
        string[] found;
        try { found = Directory.GetFiles(fonts, "*.ttf", SearchOption.AllDirectories); }
        catch (IOException) { yield break; }
        catch (UnauthorizedAccessException) { yield break; }
        Array.Sort(found, StringComparer.Ordinal);
        foreach (var f in found) yield return f;
    }

    /// <summary>ASCII, Latin-1 and Latin Extended-A, general punctuation, the euro sign and a few symbols.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 0xA0; c < 0x180; c++) list.Add(c);
        for (var c = 0x2010; c < 0x2040; c++) list.Add(c);
        list.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x00D7, 0x2713, 0x2605]);
        return list.ToArray();
    }
}
