using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One live particle. <see cref="Position"/> and <see cref="Velocity"/> are in the effect's simulation
/// space (see <see cref="ParticleSystem.GetWorldPosition"/>); <see cref="Color"/> and <see cref="Size"/>
/// are the values to draw this frame.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;

    /// <summary>Turn about <see cref="Axis"/>, in degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    public Vector3 Axis;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
