using Engine;

namespace Corvel;

/// <summary>
/// The look of a level's surroundings: sky, ground, road, scenery, light and the bonus stage's stripes. A level
/// names its theme by <see cref="id"/>; the themes themselves are in <see cref="EnvironmentThemes"/>.
/// </summary>
public sealed class EnvironmentTheme
{
    public string id = "";
    public Color sky;
    public Color ground;
    public Color road;
    public Color roadEdge;
    public Color roadMark;
    public Color needles;
    public Color crown;
    public Color trunk;
    public Color rock;
    public Color walls;
    public Color roof;
    public Color tower;
    public Color windows;

    /// <summary>Glow of lit windows (black for none).</summary>
    public Color windowGlow = Color.Black;

    public Color lightColor = new(1f, 0.97f, 0.92f);
    public float lightIntensity = 0.85f;
    public Color ambient = new(0.42f, 0.45f, 0.52f);
    public float fogStart = 60f;
    public float fogEnd = 160f;
    public Color[] stripes = [];
}
