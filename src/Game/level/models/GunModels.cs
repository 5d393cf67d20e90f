/*
 * Builds five guns out of primitive meshes and registers a builder for each under its name. Every
 * builder starts with Gun, which creates the root, adds the GunBehavior and hands it the shoot
 * point, and then hangs the visible parts on that root. The parts carry renderers only, so a gun
 * has no collider of its own. Sizes and positions are plain literals in the root's local space,
 * which means a muzzle distance and the barrel it belongs to have to be changed together.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Corvel.ModelParts;

namespace Corvel;

/// <summary>The gun models; each is a body along +Z with a "ShootPoint" at the muzzle.</summary>
public static class GunModels
{
    /// <summary>
    /// Each name is used twice: as the key of the template and as the name of the root object its
    /// builder creates.
    /// </summary>
    public const string PISTOL = "GunPistol";
    public const string RIFLE = "GunRifle";
    public const string SHOTGUN = "GunShotgun";
    public const string MINIGUN = "GunMinigun";
    public const string SNIPER = "GunSniper";

    public static void Register(TemplateLibrary library)
    {
        library.Register(new Template(PISTOL, Pistol));
        library.Register(new Template(RIFLE, Rifle));
        library.Register(new Template(SHOTGUN, Shotgun));
        library.Register(new Template(MINIGUN, Minigun));
        library.Register(new Template(SNIPER, Sniper));
    }

    /// <summary>
    /// The muzzle distance is not measured from the meshes. The rifle's barrel is centred at 0.5
    /// and is 0.4 long, so it ends at 0.7, the value passed here; a longer barrel needs a larger
    /// muzzleZ or shots start inside it.
    /// </summary>
    private static SceneObject Gun(World world, Transform? parent, string name, float muzzleZ)
    {
        var root = Root(world, parent, name);
        var gun = root.AddComponent<GunBehavior>();
        gun.shootPointTransform = Anchor(root, "ShootPoint", new Vector3(0f, 0.05f, muzzleZ)).Transform;
        return root;
    }

    private static SceneObject Pistol(World world, Transform? parent)
    {
        var root = Gun(world, parent, PISTOL, 0.3f);
        // The slide ends at 0.1 + 0.17 = 0.27, so the shoot point at 0.3 lies just in front of it.
        Part(root, "Slide", MeshKind.Cube, new Vector3(0f, 0.05f, 0.1f), new Vector3(0.07f, 0.08f, 0.34f), ModelPalette.GunMetal);
        Part(root, "Grip", MeshKind.Cube, new Vector3(0f, -0.08f, -0.02f), new Vector3(0.06f, 0.18f, 0.08f), ModelPalette.WoodDark, new Vector3(-15f, 0f, 0f));
        return root;
    }

    private static SceneObject Rifle(World world, Transform? parent)
    {
        var root = Gun(world, parent, RIFLE, 0.7f);
        Part(root, "Receiver", MeshKind.Cube, new Vector3(0f, 0.05f, 0.1f), new Vector3(0.09f, 0.12f, 0.5f), ModelPalette.GunMetal);
        // A cylinder stands along Y, so the quarter turn about X lays it along the gun, and the Y
        // scale becomes its length along Z.
        Part(root, "Barrel", MeshKind.Cylinder, new Vector3(0f, 0.07f, 0.5f), new Vector3(0.04f, 0.4f, 0.04f), ModelPalette.GunDark, new Vector3(90f, 0f, 0f));
        Part(root, "Magazine", MeshKind.Cube, new Vector3(0f, -0.1f, 0.15f), new Vector3(0.06f, 0.2f, 0.09f), ModelPalette.GunDark, new Vector3(12f, 0f, 0f));
        Part(root, "Stock", MeshKind.Cube, new Vector3(0f, 0.02f, -0.25f), new Vector3(0.07f, 0.12f, 0.25f), ModelPalette.Wood);
        return root;
    }

    private static SceneObject Shotgun(World world, Transform? parent)
    {
        var root = Gun(world, parent, SHOTGUN, 0.75f);
        // The barrels lie 0.07 apart and are 0.06 thick, leaving a gap of 0.01. The single shoot
        // point sits at X 0, between the two.
        Part(root, "BarrelLeft", MeshKind.Cylinder, new Vector3(-0.035f, 0.06f, 0.35f), new Vector3(0.06f, 0.8f, 0.06f), ModelPalette.GunMetal, new Vector3(90f, 0f, 0f));
        Part(root, "BarrelRight", MeshKind.Cylinder, new Vector3(0.035f, 0.06f, 0.35f), new Vector3(0.06f, 0.8f, 0.06f), ModelPalette.GunMetal, new Vector3(90f, 0f, 0f));
        Part(root, "Pump", MeshKind.Cube, new Vector3(0f, 0f, 0.3f), new Vector3(0.1f, 0.07f, 0.2f), ModelPalette.WoodDark);
        Part(root, "Stock", MeshKind.Cube, new Vector3(0f, 0f, -0.2f), new Vector3(0.09f, 0.14f, 0.32f), ModelPalette.Wood);
        return root;
    }

    private static SceneObject Minigun(World world, Transform? parent)
    {
        var root = Gun(world, parent, MINIGUN, 0.8f);
        Part(root, "Housing", MeshKind.Cylinder, new Vector3(0f, 0.05f, 0.05f), new Vector3(0.2f, 0.36f, 0.2f), ModelPalette.GunDark, new Vector3(90f, 0f, 0f));
        // The barrels hang on an anchor on their common axis, so turning that one object turns the
        // whole bundle. Their positions are relative to it.
        var barrels = Anchor(root, "Barrels", new Vector3(0f, 0.05f, 0.45f));
        for (var i = 0; i < 6; i++)
        {
            // Steps of 60 degrees, so six barrels close the circle once; i = 1 lands at about
            // (0.025, 0.043).
            var a = i * MathF.PI / 3f;
            Part(barrels, "Barrel" + i, MeshKind.Cylinder, new Vector3(MathF.Cos(a) * 0.05f, MathF.Sin(a) * 0.05f, 0f), new Vector3(0.03f, 0.7f, 0.03f), ModelPalette.GunMetal, new Vector3(90f, 0f, 0f));
        }
        Part(root, "Ammo", MeshKind.Cube, new Vector3(0.14f, -0.05f, -0.05f), new Vector3(0.12f, 0.16f, 0.2f), new Color(0.35f, 0.4f, 0.2f));
        return root;
    }

    private static SceneObject Sniper(World world, Transform? parent)
    {
        var root = Gun(world, parent, SNIPER, 1.05f);
        Part(root, "Body", MeshKind.Cube, new Vector3(0f, 0.04f, 0.05f), new Vector3(0.08f, 0.1f, 0.6f), new Color(0.3f, 0.34f, 0.24f));
        Part(root, "Barrel", MeshKind.Cylinder, new Vector3(0f, 0.06f, 0.7f), new Vector3(0.03f, 0.7f, 0.03f), ModelPalette.GunDark, new Vector3(90f, 0f, 0f));
        Part(root, "Scope", MeshKind.Cylinder, new Vector3(0f, 0.16f, 0.1f), new Vector3(0.06f, 0.28f, 0.06f), ModelPalette.GunDark, new Vector3(90f, 0f, 0f));
        // The scope ends at 0.1 + 0.14 = 0.24, so a lens centred at 0.25 bulges out of its front.
        Part(root, "Lens", MeshKind.Sphere, new Vector3(0f, 0.16f, 0.25f), new Vector3(0.05f), new Color(0.3f, 0.7f, 1f));
        return root;
    }
}
