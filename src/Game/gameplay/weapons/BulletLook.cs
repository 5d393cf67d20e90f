using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// How a bullet shows who fired it: the squad's rounds are thin yellow tracers, the enemies' glowing red
/// pellets with a short red streak, so a player sees at once what flies towards the squad.
/// </summary>
public sealed class BulletLook : Component
{
    public static readonly Color SquadColor = new(1f, 0.85f, 0.3f);
    public static readonly Color SquadGlow = new(1f, 0.6f, 0.1f);
    public static readonly Color EnemyColor = new(1f, 0.2f, 0.35f);
    public static readonly Color EnemyGlow = new(0.9f, 0.05f, 0.25f);

    private static readonly Vector3 SquadScale = new(0.12f, 0.12f, 0.45f);
    private static readonly Vector3 EnemyScale = new(0.3f, 0.3f, 0.3f);

    // Gradients never change: every bullet shares these two.
    public static readonly ParticleGradient SquadTrail = ParticleGradient.Between(new Color(1f, 0.8f, 0.3f, 0.9f), new Color(1f, 0.5f, 0.1f, 0f));
    private static readonly ParticleGradient EnemyTrail = ParticleGradient.Between(new Color(1f, 0.25f, 0.4f, 0.95f), new Color(0.7f, 0f, 0.3f, 0f));

    public MeshRenderer? tracer;
    public TrailRenderer? trail;

    /// <summary>Whether the enemy look is on.</summary>
    public bool IsEnemy { get; private set; }

    public void Apply(bool firedBySquad)
    {
        IsEnemy = !firedBySquad;
        if (tracer is not null)
        {
            // Rotated to lie along the flight: a capsule for the tracer, a ball for the pellet.
            tracer.Mesh = firedBySquad ? MeshKind.Capsule : MeshKind.Sphere;
            tracer.Transform.LocalScale = firedBySquad ? SquadScale : EnemyScale;
            var material = tracer.Material;
            material.Color = firedBySquad ? SquadColor : EnemyColor;
            material.SetColor(Material.EmissionColorId, firedBySquad ? SquadGlow : EnemyGlow);
        }
        if (trail is not null)
        {
            trail.ColorGradient = firedBySquad ? SquadTrail : EnemyTrail;
            trail.StartWidth = firedBySquad ? 0.1f : 0.22f;
            trail.Time = firedBySquad ? 0.12f : 0.08f;
        }
    }
}
