using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>Scene 1, "Game": the road, the camera and the game's services.</summary>
public static class GameScene
{
    public const string NAME = "Game";

    public static void Build(World world)
    {
        var root = new SceneObject(world, "Game Root");

        var light = new SceneObject(world, "Sun", root.Transform).AddComponent<DirectionalLight>();
        light.Direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

        var asphalt = new Material(new Color(0.32f, 0.34f, 0.38f));
        var stripe = new Material(new Color(0.95f, 0.95f, 0.9f));
        var grass = new Material(new Color(0.36f, 0.62f, 0.33f));
        for (var i = -2; i < 20; i++)
        {
            var z = i * 10f;
            Part(world, root, "Road", MeshKind.Cube, asphalt, new Vector3(0f, -0.25f, z + 5f), new Vector3(8f, 0.5f, 10f));
            Part(world, root, "Stripe", MeshKind.Cube, stripe, new Vector3(0f, 0.01f, z + 2.5f), new Vector3(0.25f, 0.02f, 3f));
            Part(world, root, "Grass L", MeshKind.Cube, grass, new Vector3(-14f, -0.4f, z + 5f), new Vector3(20f, 0.5f, 10f));
            Part(world, root, "Grass R", MeshKind.Cube, grass, new Vector3(14f, -0.4f, z + 5f), new Vector3(20f, 0.5f, 10f));
        }

        var camera = new SceneObject(world, "Main Camera", root.Transform);
        camera.Transform.Position = new Vector3(0f, 11f, -9f);
        camera.Transform.Rotation = Mathf.Euler(38f, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = 60f;
    }

    private static void Part(World world, SceneObject root, string name, MeshKind mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(world, name, root.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
