/*
 * Builds the roadside models and registers each under its name. Every builder gets its root from
 * Scenery, which adds the EnvironmentBehavior, and then places its primitives in the root's local
 * space. No colliders are added, so these models are there to be seen only. Houses and towers have
 * their front towards -Z.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Corvel.ModelParts;

namespace Corvel;

/// <summary>Scenery beside the road: meadows that carry the ground, trees, rocks and buildings.</summary>
public static class SceneryModels
{
    public const string MEADOW_40 = "SceneryMeadow40";
    public const string PINE = "SceneryPine";
    public const string OAK = "SceneryOak";
    public const string ROCK = "SceneryRock";
    public const string HOUSE = "SceneryHouse";
    public const string TOWER = "SceneryTower";

    public static void Register(TemplateLibrary library)
    {
        library.Register(new Template(MEADOW_40, Meadow));
        library.Register(new Template(PINE, Pine));
        library.Register(new Template(OAK, Oak));
        library.Register(new Template(ROCK, Rock));
        library.Register(new Template(HOUSE, House));
        library.Register(new Template(TOWER, Tower));
    }

    /// <summary>
    /// Builders go through this rather than calling Root directly, so that no scenery model lacks
    /// the EnvironmentBehavior.
    /// </summary>
    private static SceneObject Scenery(World world, Transform? parent, string name)
    {
        var root = Root(world, parent, name);
        root.AddComponent<EnvironmentBehavior>();
        return root;
    }

    private static SceneObject Meadow(World world, Transform? parent)
    {
        var root = Scenery(world, parent, MEADOW_40);
        // Each strip is 30 wide around X 19, so it reaches from 4 to 34 and starts at the border
        // of a road 8 wide. Its top is at -0.1, below the road surface at 0, so under a wider road
        // the overlap stays hidden. It runs from Z 0 to 40, like a 40 unit road piece.
        Part(root, "GrassLeft", MeshKind.Cube, new Vector3(-19f, -0.25f, 20f), new Vector3(30f, 0.3f, 40f), ModelPalette.Grass);
        Part(root, "GrassRight", MeshKind.Cube, new Vector3(19f, -0.25f, 20f), new Vector3(30f, 0.3f, 40f), ModelPalette.Grass * 0.95f);
        return root;
    }

    private static SceneObject Pine(World world, Transform? parent)
    {
        var root = Scenery(world, parent, PINE);
        Part(root, "Trunk", MeshKind.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.35f, 1.2f, 0.35f), ModelPalette.Trunk);
        // The parts overlap so no gap shows: the trunk ends at 1.2, the lower cone spans 0.9 to
        // 2.7 and the upper one 2.3 to 3.7.
        Part(root, "LeavesLow", MeshKind.Cone, new Vector3(0f, 1.8f, 0f), new Vector3(2f, 1.8f, 2f), ModelPalette.Leaves);
        Part(root, "LeavesHigh", MeshKind.Cone, new Vector3(0f, 3f, 0f), new Vector3(1.4f, 1.4f, 1.4f), ModelPalette.Leaves * 1.1f);
        return root;
    }

    private static SceneObject Oak(World world, Transform? parent)
    {
        var root = Scenery(world, parent, OAK);
        Part(root, "Trunk", MeshKind.Cylinder, new Vector3(0f, 0.9f, 0f), new Vector3(0.45f, 1.8f, 0.45f), ModelPalette.Trunk);
        Part(root, "Crown", MeshKind.Sphere, new Vector3(0f, 2.6f, 0f), new Vector3(2.4f, 2f, 2.4f), new Color(0.3f, 0.62f, 0.22f));
        // A smaller, lighter sphere off to one side breaks the symmetry of the crown.
        Part(root, "CrownSide", MeshKind.Sphere, new Vector3(0.7f, 2.2f, 0.3f), new Vector3(1.4f), new Color(0.34f, 0.66f, 0.25f));
        return root;
    }

    private static SceneObject Rock(World world, Transform? parent)
    {
        var root = Scenery(world, parent, ROCK);
        // The boulder is 1 high but centred at 0.4, so it sinks 0.1 into the ground and does not
        // seem to balance on it.
        Part(root, "Boulder", MeshKind.Sphere, new Vector3(0f, 0.4f, 0f), new Vector3(1.8f, 1f, 1.4f), ModelPalette.Rock);
        Part(root, "Pebble", MeshKind.Sphere, new Vector3(0.9f, 0.2f, 0.4f), new Vector3(0.7f, 0.45f, 0.6f), ModelPalette.Rock * 0.85f);
        return root;
    }

    private static SceneObject House(World world, Transform? parent)
    {
        var root = Scenery(world, parent, HOUSE);
        Part(root, "Walls", MeshKind.Cube, new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 4f), new Color(0.93f, 0.87f, 0.74f));
        // Centred at 4 with a height of 2, the roof starts at 3, exactly where the walls end.
        Part(root, "Roof", MeshKind.Cone, new Vector3(0f, 4f, 0f), new Vector3(3.4f, 2f, 3.4f), new Color(0.72f, 0.25f, 0.18f));
        // The wall face is at -2; at -2.01 the thin door, like the window, stands out from it and
        // does not share its plane.
        Part(root, "Door", MeshKind.Cube, new Vector3(0f, 0.8f, -2.01f), new Vector3(0.9f, 1.6f, 0.05f), ModelPalette.WoodDark);
        Part(root, "Window", MeshKind.Cube, new Vector3(1.2f, 1.9f, -2.01f), new Vector3(0.8f, 0.7f, 0.05f), new Color(0.55f, 0.8f, 0.95f));
        return root;
    }

    private static SceneObject Tower(World world, Transform? parent)
    {
        var root = Scenery(world, parent, TOWER);
        Part(root, "Block", MeshKind.Cube, new Vector3(0f, 4f, 0f), new Vector3(4f, 8f, 4f), new Color(0.6f, 0.65f, 0.72f));
        // One band of windows per floor, centred at 1.4, 3.2, 5.0 and 6.8. The highest ends at
        // 7.15, under the block's top at 8; a fifth would be centred at 8.6, above the roof.
        for (var floor = 0; floor < 4; floor++)
            Part(root, "Windows" + floor, MeshKind.Cube, new Vector3(0f, 1.4f + floor * 1.8f, -2.01f), new Vector3(3.2f, 0.7f, 0.05f), new Color(0.45f, 0.7f, 0.9f));
        // Rests on the block's top at 8 and overhangs it by 0.1 on each side.
        Part(root, "Roof", MeshKind.Cube, new Vector3(0f, 8.1f, 0f), new Vector3(4.2f, 0.2f, 4.2f), ModelPalette.Concrete);
        return root;
    }
}
