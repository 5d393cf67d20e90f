/*
 * Creates the scene objects from which the models are put together. Anchor makes an empty child,
 * Part builds on Anchor by adding a coloured mesh, and the longer Part overload adds a rotation on
 * top. Box and Sphere instead equip an object that already exists with a collider and a layer.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Corvel;

/// <summary>Small helpers the model builders share: a named primitive part, an empty anchor, a trigger volume.</summary>
public static class ModelParts
{
    public static SceneObject Root(World world, Transform? parent, string name) => new(world, name, parent);

    /// <summary>
    /// The position is in the parent's local space, so under a scaled parent it is scaled too.
    /// </summary>
    public static SceneObject Anchor(SceneObject parent, string name, Vector3 localPosition)
    {
        var obj = new SceneObject(parent.World, name, parent.Transform);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    public static SceneObject Part(SceneObject parent, string name, MeshKind mesh, Vector3 localPosition, Vector3 scale, Color color)
    {
        var obj = Anchor(parent, name, localPosition);
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Each part gets its own material, so recolouring one leaves the others alone.
        renderer.Material = new Material(color);
        return obj;
    }

    public static SceneObject Part(SceneObject parent, string name, MeshKind mesh, Vector3 localPosition, Vector3 scale, Color color, Vector3 eulerDegrees)
    {
        var obj = Part(parent, name, mesh, localPosition, scale, color);
        obj.Transform.LocalRotation = Mathf.Euler(eulerDegrees);
        return obj;
    }

    /// <summary>
    /// The layer belongs to the whole object, so a later collider helper call on it replaces the
    /// earlier layer.
    /// </summary>
    public static BoxCollider Box(SceneObject obj, Vector3 center, Vector3 size, int layer)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        obj.Layer = layer;
        return box;
    }

    public static SphereCollider Sphere(SceneObject obj, Vector3 center, float radius, int layer)
    {
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Center = center;
        sphere.Radius = radius;
        obj.Layer = layer;
        return sphere;
    }

    /// <summary>
    /// Meant for objects made by Part; the "!" does no check at run time.
    /// </summary>
    public static MeshRenderer Renderer(SceneObject obj) => obj.GetComponent<MeshRenderer>()!;
}
