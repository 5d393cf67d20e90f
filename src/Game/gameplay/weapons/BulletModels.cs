/*
 * Builds the bullet fired by guns that have no template of their own. Register has to run before
 * such a gun is created or bullets are reserved, because both find the template by name and
 * quietly do without a pool if it is missing.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Corvel;

/// <summary>The bullet template shared by every gun that names no bullet of its own.</summary>
public static class BulletModels
{
    public const string BULLET = "Bullet";

    public static void Register(TemplateLibrary library) => library.Register(new Template(BULLET, Build));

    private static SceneObject Build(World world, Transform? parent)
    {
        var root = new SceneObject(world, BULLET, parent) { Layer = ModelLayers.BULLET };
        var mesh = new SceneObject(world, "Tracer", root.Transform) { Layer = ModelLayers.BULLET };
        mesh.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.45f);
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Capsule;
        // A material per bullet, since BulletLook.Apply recolours it in place and a shared one
        // would tint other bullets too.
        renderer.Material = new Material(BulletLook.SquadColor);
        renderer.Material.SetColor(Material.EmissionColorId, BulletLook.SquadGlow);
        mesh.Transform.LocalRotation = Mathf.Euler(90f, 0f, 0f);
        var collider = root.AddComponent<SphereCollider>();
        // Sits on the root, so the tracer's scale, which Apply changes, does not stretch it.
        collider.Radius = 0.18f;
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.12f;
        trail.StartWidth = 0.1f;
        trail.EndWidth = 0f;
        trail.ColorGradient = BulletLook.SquadTrail;
        var look = root.AddComponent<BulletLook>();
        look.tracer = renderer;
        look.trail = trail;
        var bullet = root.AddComponent<BulletBehavior>();
        bullet.trailRenderer = trail;
        bullet.look = look;
        return root;
    }
}
