using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws text from an <see cref="OutlineAtlas"/>, outlined text in two quads a glyph: the outline, from the distance
/// plane (the pixels within the outline's radius of the glyph, smoothed over one screen pixel), then the fill, from
/// the coverage plane with its mipmaps, exactly as the font rasterised it; plain text is the fill alone. Each plane
/// is a texture of one byte a texel. A bold glyph (the fill
/// drawn again a little to the right) reads both positions in the same quad. Each quad's mode, radius and bold shift
/// travel in its vertices' depth, which 2D drawing leaves alone, so a frame's texts batch together. Needs the
/// window's GL context; <see cref="Prepare"/> answers false when the shader did not compile or the atlas could not
/// be made, and the caller draws from the font's own atlas instead.
/// </summary>
internal sealed unsafe class OutlinedText : IDisposable
{
    // Quad parameters packed into an integer below 2^21: bit 0 outline, 11 bits of radius and 9 of bold shift in 1/32 font pixels.
    private const float CodeScale = 2097152f;
    private const float Step = 32f;
    private const int MaxRadiusSteps = 2047;
    private const int MaxBoldSteps = 511;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec3 fragParams;
        void main()
        {
            int code = int(-vertexPosition.z * 2097152.0 + 0.5);
            fragParams = vec3(float(code & 1), float((code >> 1) & 2047) / 32.0, float((code >> 12) & 511) / 32.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // x: 1 for the outline, 0 for the fill; y: the outline's radius and z: the bold shift, both in font pixels.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec3 fragParams;
        uniform sampler2D texture0;
        uniform vec2 atlasSize;
        uniform vec2 distanceRange;
        out vec4 finalColor;
        float distanceAt(vec2 uv) { return textureLod(texture0, uv, 0.0).r * distanceRange.y - distanceRange.x; }
        void main()
        {
            vec2 texel = fragTexCoord * atlasSize;
            // Font pixels per screen pixel: the distance changes by about that much from one screen pixel to the next.
            float perPixel = max(0.5 * (length(dFdx(texel)) + length(dFdy(texel))), 0.0001);
            vec2 shift = vec2(fragParams.z / atlasSize.x, 0.0);
            float a;
            if (fragParams.x < 0.5)
            {
                a = texture(texture0, fragTexCoord).r;
                if (fragParams.z > 0.0)
                {
                    float b = texture(texture0, fragTexCoord - shift).r;
                    a = a + b - a * b;
                }
            }
            else
            {
                float d = distanceAt(fragTexCoord);
                if (fragParams.z > 0.0) d = min(d, distanceAt(fragTexCoord - shift));
                // The outline the game was drawn with was eight copies of the glyph offset on a circle, each at the
                // outline's opacity: near the glyph several of them overlap (four on average at the edge, one at the
                // rim), which makes a translucent outline nearly opaque. Overlaid as often, the colour looks the same.
                float t = clamp(d / max(fragParams.y, 0.0001), 0.0, 1.0);
                float layers = max(1.0, 8.0 * acos(t) / 3.14159265);
                float opacity = 1.0 - pow(max(1.0 - fragColor.a, 0.0), layers);
                // The copies' own soft edges overlapped at the rim too: the outline ended about a third of a pixel further out.
                a = opacity * clamp((fragParams.y - d) / perPixel + 0.8, 0.0, 1.0);
                finalColor = vec4(fragColor.rgb, a);
                return;
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    private readonly GlyphMetrics[] glyphs;
    private readonly int baseSize;
    private readonly int padding;
    private readonly int spread;
    private Task<OutlineAtlas>? building;
    private OutlineAtlas? atlas;
    private Texture2D coverage;
    private Texture2D distance;
    private Shader shader;
    private bool disposed;

    private OutlinedText(GlyphMetrics[] glyphs, int baseSize, int padding, int spread, Task<OutlineAtlas>? building, Shader shader, string? failure)
    {
        this.glyphs = glyphs;
        this.baseSize = baseSize;
        this.padding = padding;
        this.spread = spread;
        this.building = building;
        this.shader = shader;
        Failure = failure;
    }

    /// <summary>Why text cannot be drawn this way, or null while it can.</summary>
    public string? Failure { get; private set; }

    /// <summary>Quads drawn so far.</summary>
    public long Quads { get; private set; }

    /// <summary>
    /// Compiles the shader and starts building the atlas of the font's glyphs on worker threads, so that the window's
    /// first frames do not wait for it. <paramref name="bitmaps"/> are read there, and <paramref name="release"/>
    /// (which may give their memory back) runs once they no longer are, or at once when the shader does not compile.
    /// </summary>
    /// <param name="padding">How far around its bitmap a glyph's fill quad reaches, in font pixels.</param>
    public static OutlinedText Create(GlyphBitmap[] bitmaps, GlyphMetrics[] glyphs, int baseSize, int padding, Action release)
    {
        // Room for outlines up to a tenth of the font size, with a bold shift and smoothing for small text beside them.
        var spread = Math.Max(4, (int)MathF.Ceiling(baseSize / 5f));

        var shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib puts its own stage in place of one that fails to compile: without our uniforms it is not ours.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || Rl.GetShaderLocation(shader, "distanceRange") < 0)
        {
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Rl.UnloadShader(shader);
            release();
            return new OutlinedText(glyphs, baseSize, padding, spread, null, default, "the outline shader did not compile");
        }
        var building = Task.Run(() =>
        {
            try
            {
                return OutlineAtlas.Build(bitmaps, spread);
            }
            finally
            {
                release();
            }
        });
        return new OutlinedText(glyphs, baseSize, padding, spread, building, shader, null);
    }

    /// <summary>
    /// Whether text can be drawn this way; the first call after the atlas is built (or while it still is, waiting
    /// for it) uploads it. False leaves the reason in <see cref="Failure"/>.
    /// </summary>
    public bool Prepare()
    {
        if (atlas is not null) return !disposed;
        if (Failure is not null || disposed || building is null) return false;
        OutlineAtlas built;
        try
        {
            built = building.GetAwaiter().GetResult();
        }
        catch (ArgumentException e)
        {
            return Fail("the outline atlas could not be built: " + e.Message);
        }
        finally
        {
            building = null;
        }

        // The textures keep the pixels; only the cells' places are needed from here on. Both planes share the cells'
        // places (the distance at half the resolution), so an outline's quad and its fill's read the same
        // coordinates, each from its own texture.
        using (built)
        {
            distance = Rl.LoadTextureFromImage(new Image { Data = built.Distance, Width = built.DistanceWidth, Height = built.DistanceHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
            coverage = Rl.LoadTextureFromImage(new Image { Data = built.Coverage, Width = built.Width, Height = built.Height, Mipmaps = built.MipLevels, Format = PixelFormat.UncompressedGrayscale });
        }
        if (coverage.Id == 0 || distance.Id == 0) return Fail("the outline atlas could not be uploaded");
        Rl.SetTextureFilter(coverage, TextureFilter.Trilinear);
        Rl.SetTextureFilter(distance, TextureFilter.Bilinear);

        var atlasSize = new Vector2(built.Width, built.Height);
        var range = new Vector2(OutlineAtlas.Inner, spread + OutlineAtlas.Inner);
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "atlasSize"), &atlasSize, ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "distanceRange"), &range, ShaderUniformDataType.Vec2);
        atlas = built;
        return true;
    }

    private bool Fail(string reason)
    {
        Failure = reason;
        Rl.UnloadShader(shader);
        if (coverage.Id != 0) Rl.UnloadTexture(coverage);
        if (distance.Id != 0) Rl.UnloadTexture(distance);
        shader = default;
        coverage = default;
        distance = default;
        return false;
    }

    /// <summary>Starts drawing through the text shader; pair with <see cref="End"/>, and draw nothing else in between.</summary>
    public void Begin() => Rl.BeginShaderMode(shader);

    public void End() => Rl.EndShaderMode();

    /// <summary>
    /// Draws one glyph's outline (<paramref name="outline"/> &gt; 0, its radius in screen pixels) or its fill (0),
    /// with the top-left of its line box at <paramref name="position"/>; <paramref name="bold"/> is the bold shift in
    /// screen pixels, 0 for none.
    /// </summary>
    public void Draw(int index, Vector2 position, float pixelSize, float outline, float bold, RColor color)
    {
        if (atlas is null || disposed) return;
        var g = glyphs[index];
        var (w, h) = (g.Width, g.Height);
        var (ox, oy) = atlas.Origin(index);
        var scale = pixelSize / baseSize;

        var boldSteps = Math.Clamp((int)MathF.Round(bold / scale * Step), 0, Math.Min(MaxBoldSteps, (int)(spread * Step / 2f)));
        var boldShift = boldSteps / Step;
        // Half a screen pixel of smoothing beyond the outline's edge.
        var smoothing = 0.5f / scale + 1f;
        var radiusSteps = 0;
        float margin;
        if (outline > 0f)
        {
            var radius = Math.Clamp(outline / scale, 0f, Math.Max(0f, spread - boldShift - smoothing));
            radiusSteps = Math.Clamp((int)MathF.Round(radius * Step), 0, MaxRadiusSteps);
            margin = Math.Min(spread, radiusSteps / Step + 0.5f / scale + 1f);
        }
        else
        {
            // As far around the glyph as the font's own atlas draws the fill.
            margin = Math.Min(spread, padding);
        }

        var code = (outline > 0f ? 1 : 0) | radiusSteps << 1 | boldSteps << 12;
        var z = -code / CodeScale;
        var srcX = ox - margin;
        var srcY = oy - margin;
        var srcW = w + 2f * margin + boldShift;
        var srcH = h + 2f * margin;
        var x0 = position.X + (g.OffsetX - margin) * scale;
        var y0 = position.Y + (g.OffsetY - margin) * scale;
        var x1 = x0 + srcW * scale;
        var y1 = y0 + srcH * scale;
        var u0 = srcX / atlas.Width;
        var v0 = srcY / atlas.Height;
        var u1 = (srcX + srcW) / atlas.Width;
        var v1 = (srcY + srcH) / atlas.Height;

        Rlgl.SetTexture(outline > 0f ? distance.Id : coverage.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(x0, y0, z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(x0, y1, z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(x1, y1, z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(x1, y0, z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Quads++;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // A build still running gives its pixels back when it finishes.
        building?.ContinueWith(t => t.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        building = null;
        if (coverage.Id != 0) Rl.UnloadTexture(coverage);
        if (distance.Id != 0) Rl.UnloadTexture(distance);
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Rl.UnloadShader(shader);
        coverage = default;
        distance = default;
        shader = default;
    }
}
