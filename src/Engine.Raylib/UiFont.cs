using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// A TrueType font loaded once at a large size into a filtered atlas (so that it scales down crisply), or
/// raylib's built-in font when none can be loaded. Owns and unloads the atlas. Needs the window's GL context.
/// </summary>
public sealed unsafe class UiFont : IGlyphMeasure, IDisposable
{
    /// <summary>Pixel size the atlas is rasterised at.</summary>
    public const int AtlasSize = 96;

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
    private readonly int fallbackIndex;
    private Font font;
    private bool owned;

    private UiFont(Font font, bool owned, string? path)
    {
        this.font = font;
        this.owned = owned;
        Path = path;
        Array.Fill(glyphIndex, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < LookupSize && glyphIndex[cp] < 0) glyphIndex[cp] = i;
        }
        fallbackIndex = Math.Max(0, IndexOf('?'));
    }

    /// <summary>The loaded font file, or null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => Path is null;

    public Font Font => font;

    /// <summary>Glyph quads drawn so far.</summary>
    public long Quads { get; private set; }

    /// <summary>Loads the font at <paramref name="preferredPath"/>, else the first system font found, else the built-in one.</summary>
    public static UiFont Load(string? preferredPath)
    {
        foreach (var path in CandidatePaths(preferredPath))
        {
            if (!File.Exists(path)) continue;
            var codepoints = Codepoints();
            var f = Raylib_cs.Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (!Raylib_cs.Raylib.IsFontValid(f) || f.GlyphCount == 0 || f.Texture.Id == 0) continue;
            var texture = f.Texture;
            Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
            f.Texture = texture;
            Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            return new UiFont(f, owned: true, path);
        }
        return new UiFont(Raylib_cs.Raylib.GetFontDefault(), owned: false, null);
    }

    /// <summary>Horizontal advance of a codepoint at a pixel size.</summary>
    public float Advance(int codepoint, float pixelSize)
    {
        var i = GlyphFor(codepoint);
        var g = font.Glyphs[i];
        var advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        return advance * pixelSize / font.BaseSize;
    }

    /// <summary>Draws one codepoint with the top-left of its line box at <paramref name="position"/>.</summary>
    public void DrawCodepoint(int codepoint, Vector2 position, float pixelSize, RColor tint)
    {
        if (codepoint is ' ' or '\t' or '\n' or '\r') return;
        var i = GlyphFor(codepoint);
        var scale = pixelSize / font.BaseSize;
        var g = font.Glyphs[i];
        var r = font.Recs[i];
        float pad = font.GlyphPadding;
        var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        var dst = new Rectangle(position.X + (g.OffsetX - pad) * scale, position.Y + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
        Raylib_cs.Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
        Quads++;
    }

    /// <summary>The index of the codepoint's glyph in <see cref="Font"/>, or that of '?' when the font lacks it.</summary>
    internal int GlyphIndex(int codepoint) => GlyphFor(codepoint);

    public void Dispose()
    {
        if (!owned) return;
        owned = false;
        Raylib_cs.Raylib.UnloadFont(font);
        font = default;
    }

    private int IndexOf(int codepoint)
    {
        if (codepoint >= 0 && codepoint < LookupSize) return glyphIndex[codepoint];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == codepoint) return i;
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
