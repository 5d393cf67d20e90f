using System.Numerics;
using Engine;
using Engine.Rendering;
using static Corvel.ModelParts;

namespace Corvel;

/// <summary>Obstacles: the body under "Visuals", a "Label" anchor on the front face for the hit points.</summary>
public static class ObstacleModels
{
    public const string CRATE = "ObstacleCrate";
    public const string BARREL = "ObstacleBarrel";
    public const string WALL = "ObstacleWall";
    public const string BLOCK = "ObstacleBlock";

    public static void Register(TemplateLibrary library)
    {
        library.Register(new Template(CRATE, (w, p) => Build(w, p, CRATE, bonusIniter: null)));
        library.Register(new Template(BARREL, (w, p) => Build(w, p, BARREL, bonusIniter: null)));
        library.Register(new Template(WALL, (w, p) => Build(w, p, WALL, bonusIniter: null)));
        library.Register(new Template(BLOCK, (w, p) => Build(w, p, BLOCK, bonusIniter: null)));
    }

    /// <summary>Builds an obstacle; with <paramref name="bonusIniter"/> it initialises itself from those values (hand-placed).</summary>
    public static SceneObject Build(World world, Transform? parent, string kind, ObstacleIniter? bonusIniter, Vector3 localPosition = default)
    {
        var root = Root(world, parent, kind);
        root.Transform.LocalPosition = localPosition;
        var visuals = Anchor(root, "Visuals", Vector3.Zero);
        Vector3 size;
        switch (kind)
        {
            case BARREL:
                size = new Vector3(1.1f, 1.4f, 1.1f);
                Part(visuals, "Drum", MeshKind.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(1.1f, 0.7f, 1.1f), new Color(0.85f, 0.2f, 0.12f));
                Part(visuals, "StripeLow", MeshKind.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(1.12f, 0.06f, 1.12f), ModelPalette.Gold);
                Part(visuals, "StripeHigh", MeshKind.Cylinder, new Vector3(0f, 1.0f, 0f), new Vector3(1.12f, 0.06f, 1.12f), ModelPalette.Gold);
                break;
            case WALL:
                size = new Vector3(3.4f, 1.6f, 0.7f);
                for (var row = 0; row < 2; row++)
                for (var col = 0; col < 4; col++)
                {
                    var offset = row == 1 ? 0.42f : 0f;
                    var x = -1.27f + col * 0.85f + offset;
                    if (x > 1.5f) continue;
                    var tint = (row + col) % 2 == 0 ? ModelPalette.Concrete : ModelPalette.Concrete * 0.9f;
                    Part(visuals, $"Brick{row}{col}", MeshKind.Cube, new Vector3(x, 0.4f + row * 0.8f, 0f), new Vector3(0.82f, 0.76f, 0.7f), tint.WithAlpha(1f));
                }
                break;
            case BLOCK:
                size = new Vector3(2f, 2f, 2f);
                Part(visuals, "Block", MeshKind.Cube, new Vector3(0f, 1f, 0f), new Vector3(2f), new Color(0.45f, 0.5f, 0.6f));
                Part(visuals, "Cap", MeshKind.Cube, new Vector3(0f, 2.02f, 0f), new Vector3(2.1f, 0.1f, 2.1f), ModelPalette.Gold);
                break;
            default:
                size = new Vector3(1.4f, 1.4f, 1.4f);
                Part(visuals, "Box", MeshKind.Cube, new Vector3(0f, 0.7f, 0f), new Vector3(1.4f), ModelPalette.Wood);
                Part(visuals, "BraceA", MeshKind.Cube, new Vector3(0f, 0.7f, -0.71f), new Vector3(1.9f, 0.18f, 0.04f), ModelPalette.WoodDark, new Vector3(0f, 0f, 45f));
                Part(visuals, "BraceB", MeshKind.Cube, new Vector3(0f, 0.7f, -0.71f), new Vector3(1.9f, 0.18f, 0.04f), ModelPalette.WoodDark, new Vector3(0f, 0f, -45f));
                break;
        }
        Anchor(root, "Label", new Vector3(0f, size.Y * 0.5f, -size.Z * 0.5f - 0.05f));
        var obstacle = root.AddComponent<ObstacleBehavior>();
        obstacle.visuals = visuals.Transform;
        obstacle.hitParticleName = "Obstacle Hit";
        obstacle.obstacleCollider = Box(root, new Vector3(0f, size.Y * 0.5f, 0f), size, ModelLayers.OBSTACLE);
        if (bonusIniter is not null) root.Attach(bonusIniter);
        return root;
    }
}
