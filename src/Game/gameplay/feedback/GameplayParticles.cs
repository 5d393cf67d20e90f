using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>The effects that level objects carry with them.</summary>
public static class GameplayParticles
{
    /// <summary>A burst of tumbling chunks of <paramref name="color"/> from a body of <paramref name="size"/>, falling under gravity.</summary>
    public static ParticleSettings Debris(Color color, Vector3 size) => new()
    {
        Duration = 0.6f,
        Loop = false,
        PlayOnEnable = false,
        MaxParticles = 40,
        StartLifetime = new ParticleRange(0.6f, 1.0f),
        StartSpeed = new ParticleRange(3f, 6.5f),
        StartSize = new ParticleRange(0.12f * size.Y, 0.28f * size.Y),
        StartColor = new ParticleColorRange(color, color * 0.75f),
        AngularVelocity = new ParticleRange(-360f, 360f),
        RateOverTime = 0f,
        Bursts = [new ParticleBurst { Count = 22, CountVariance = 6 }],
        Shape = ParticleShapeType.Box,
        BoxSize = size * 0.8f,
        GravityModifier = 1.4f,
        SimulationSpace = ParticleSimulationSpace.World,
        SizeOverLifetime = new ParticleCurve((0f, 1f), (0.7f, 1f), (1f, 0f)),
        RenderShape = ParticleRenderShape.Cube,
    };

    /// <summary>A short golden fountain, for a chest that opens.</summary>
    public static ParticleSettings Coins() => new()
    {
        Duration = 1.2f,
        Loop = false,
        PlayOnEnable = false,
        MaxParticles = 60,
        StartLifetime = new ParticleRange(0.8f, 1.3f),
        StartSpeed = new ParticleRange(4f, 7f),
        StartSize = new ParticleRange(0.15f, 0.25f),
        StartColor = new ParticleColorRange(new Color(1f, 0.85f, 0.2f), new Color(1f, 0.7f, 0.1f)),
        AngularVelocity = new ParticleRange(-540f, 540f),
        RateOverTime = 30f,
        Bursts = [new ParticleBurst { Count = 25 }],
        Shape = ParticleShapeType.Cone,
        Angle = 20f,
        Radius = 0.4f,
        GravityModifier = 1.2f,
        SimulationSpace = ParticleSimulationSpace.World,
        RenderShape = ParticleRenderShape.Cube,
    };

    /// <summary>A burst of bright paper bits that flutter down, for a crossed finish line.</summary>
    public static ParticleSettings Confetti() => new()
    {
        Duration = 0.5f,
        Loop = false,
        PlayOnEnable = false,
        MaxParticles = 60,
        StartLifetime = new ParticleRange(1.2f, 1.8f),
        StartSpeed = new ParticleRange(4f, 7f),
        StartSize = new ParticleRange(0.1f, 0.18f),
        StartColor = new ParticleColorRange(new Color(1f, 0.3f, 0.4f), new Color(0.3f, 0.8f, 1f)),
        AngularVelocity = new ParticleRange(-720f, 720f),
        RateOverTime = 0f,
        Bursts = [new ParticleBurst { Count = 40, CountVariance = 10 }],
        Shape = ParticleShapeType.Cone,
        Angle = 35f,
        Radius = 0.2f,
        GravityModifier = 0.35f,
        Drag = 1.5f,
        SimulationSpace = ParticleSimulationSpace.World,
        RenderShape = ParticleRenderShape.Cube,
    };

    /// <summary>A few quick sparks of <paramref name="color"/>, for a soldier that is hit.</summary>
    public static ParticleSettings HitSparks(Color color) => new()
    {
        Duration = 0.2f,
        Loop = false,
        PlayOnEnable = false,
        MaxParticles = 24,
        StartLifetime = new ParticleRange(0.15f, 0.3f),
        StartSpeed = new ParticleRange(3f, 6f),
        StartSize = new ParticleRange(0.06f, 0.12f),
        StartColor = new ParticleColorRange(color, Color.White),
        RateOverTime = 0f,
        Bursts = [new ParticleBurst { Count = 8, CountVariance = 4 }],
        Shape = ParticleShapeType.Sphere,
        Radius = 0.15f,
        SimulationSpace = ParticleSimulationSpace.World,
        RenderShape = ParticleRenderShape.Spark,
    };
}
