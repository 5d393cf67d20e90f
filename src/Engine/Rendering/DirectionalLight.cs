using System.Numerics;

namespace Engine.Rendering;

/// <summary>The scene's sun. The presenter uses the first enabled one; without one it uses <see cref="LightSettings.Default"/>.</summary>
public sealed class DirectionalLight : Component
{
    private Vector3 direction = LightSettings.Default.Direction;

    /// <summary>Direction the light travels, in world space; stored normalised. A zero vector is ignored.</summary>
    public Vector3 Direction
    {
        get => direction;
        set
        {
            if (value.LengthSquared() > 1e-12f) direction = Vector3.Normalize(value);
        }
    }

    public Color Color { get; set; } = LightSettings.Default.Color;

    public float Intensity { get; set; } = LightSettings.Default.Intensity;

    public Color Ambient { get; set; } = LightSettings.Default.Ambient;

    public float FogStart { get; set; } = LightSettings.Default.FogStart;

    public float FogEnd { get; set; } = LightSettings.Default.FogEnd;

    public LightSettings Settings => new(direction, Color, Intensity, Ambient, FogStart, FogEnd);

    protected override void OnEnabled() => World.Graphics.Add(this);

    protected override void OnDisabled() => World.Graphics.Remove(this);
}
