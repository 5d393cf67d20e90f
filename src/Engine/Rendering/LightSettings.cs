using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How the scene is lit: one directional light plus ambient, and distance fog towards the camera's
/// background colour.
/// </summary>
/// <param name="Direction">Direction the light travels, in world space (normalised).</param>
/// <param name="Color">Colour of the light.</param>
/// <param name="Intensity">Multiplier of <paramref name="Color"/>.</param>
/// <param name="Ambient">Light that reaches every surface.</param>
/// <param name="FogStart">Distance from the camera where fog begins.</param>
/// <param name="FogEnd">Distance where the fog fully hides a surface; at or below <paramref name="FogStart"/> there is no fog.</param>
public readonly record struct LightSettings(Vector3 Direction, Color Color, float Intensity, Color Ambient, float FogStart, float FogEnd)
{
    public static readonly LightSettings Default = new(
        Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)),
        new Color(1f, 0.97f, 0.92f),
        0.85f,
        new Color(0.42f, 0.45f, 0.52f),
        60f,
        160f);
}
