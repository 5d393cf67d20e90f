using System.Numerics;
using Engine;
using Engine.Rendering;
using static Corvel.ModelParts;

namespace Corvel;

/// <summary>Soldiers from primitives: separate named limbs so the presenter can swing them, and a "WeaponHolder" in the right hand.</summary>
public static class SoldierModels
{
    public const string SOLDIER = "Soldier";
    public const string GUN_SOLDIER = "GunSoldier";
    public const string ENEMY_RIFLEMAN = "EnemyRifleman";
    public const string ENEMY_BRUTE = "EnemyBrute";

    public static void Register(TemplateLibrary library)
    {
        library.Register(new Template(SOLDIER, (w, p) => Squad(w, p)));
        library.Register(new Template(GUN_SOLDIER, (w, p) => GunOnly(w, p)));
        library.Register(new Template(ENEMY_RIFLEMAN, (w, p) => Enemy(w, p, 1f)));
        library.Register(new Template(ENEMY_BRUTE, (w, p) => Enemy(w, p, 1.35f)));
    }

    /// <summary>The body under <paramref name="root"/>; answers the weapon holder.</summary>
    public static Transform Body(SceneObject root, Color uniform, Color trousers, Color helmet, float size)
    {
        var body = Part(root, "Body", MeshKind.Cube, new Vector3(0f, 1.05f, 0f) * size, new Vector3(0.5f, 0.6f, 0.3f) * size, uniform);
        Part(body, "Belt", MeshKind.Cube, new Vector3(0f, -0.45f, 0f), new Vector3(1.02f, 0.12f, 1.05f), ModelPalette.Boots);
        Part(body, "Vest", MeshKind.Cube, new Vector3(0f, 0.1f, 0.15f), new Vector3(0.9f, 0.6f, 0.75f), uniform * 0.8f);

        var head = Part(root, "Head", MeshKind.Sphere, new Vector3(0f, 1.6f, 0f) * size, new Vector3(0.34f) * size, ModelPalette.Skin);
        Part(head, "Helmet", MeshKind.Sphere, new Vector3(0f, 0.25f, -0.02f), new Vector3(1.15f, 0.75f, 1.15f), helmet);
        Part(head, "Visor", MeshKind.Cube, new Vector3(0f, 0.02f, 0.45f), new Vector3(0.8f, 0.14f, 0.12f), ModelPalette.GunDark);

        Limb(root, "LeftArm", new Vector3(-0.34f, 1.3f, 0f) * size, new Vector3(0.15f, 0.55f, 0.15f) * size, uniform);
        var rightArm = Limb(root, "RightArm", new Vector3(0.34f, 1.3f, 0f) * size, new Vector3(0.15f, 0.55f, 0.15f) * size, uniform);
        rightArm.Transform.LocalRotation = Mathf.Euler(-70f, 0f, 0f);
        Limb(root, "LeftLeg", new Vector3(-0.13f, 0.72f, 0f) * size, new Vector3(0.19f, 0.7f, 0.2f) * size, trousers);
        Limb(root, "RightLeg", new Vector3(0.13f, 0.72f, 0f) * size, new Vector3(0.19f, 0.7f, 0.2f) * size, trousers);

        var holder = Anchor(root, "WeaponHolder", new Vector3(0.2f, 1.15f, 0.35f) * size);
        return holder.Transform;
    }

    private static SceneObject Squad(World world, Transform? parent)
    {
        var root = Root(world, parent, SOLDIER);
        var holder = Body(root, ModelPalette.SquadUniform, ModelPalette.SquadTrousers, ModelPalette.SquadHelmet, 1f);
        var character = root.AddComponent<HumanoidCharacterBehavior>();
        character.gunHolder = holder;
        character.characterCollider = Box(root, new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 1.8f, 0.5f), ModelLayers.CHARACTER);
        return root;
    }

    private static SceneObject GunOnly(World world, Transform? parent)
    {
        var root = Root(world, parent, GUN_SOLDIER);
        // A hovering drone platform; the gun it carries is shown larger than a soldier's so it reads as the squad member.
        Part(root, "Hover", MeshKind.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(0.9f, 0.12f, 0.9f), ModelPalette.SquadUniform);
        Part(root, "HoverRim", MeshKind.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(1.0f, 0.05f, 1.0f), ModelPalette.GateFrame);
        Part(root, "Glow", MeshKind.Cone, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.5f, 0.8f, 1f, 0.6f), new Vector3(180f, 0f, 0f));
        var holder = Anchor(root, "WeaponHolder", new Vector3(0f, 0.85f, -0.2f));
        holder.Transform.LocalScale = new Vector3(1.8f);
        var character = root.AddComponent<GunCharacterBehavior>();
        character.gunHolder = holder.Transform;
        character.characterCollider = Box(root, new Vector3(0f, 0.7f, 0f), new Vector3(0.6f, 1.2f, 0.8f), ModelLayers.CHARACTER);
        return root;
    }

    private static SceneObject Enemy(World world, Transform? parent, float size)
    {
        var root = Root(world, parent, size > 1f ? ENEMY_BRUTE : ENEMY_RIFLEMAN);
        var holder = Body(root, ModelPalette.EnemyUniform, ModelPalette.EnemyTrousers, ModelPalette.EnemyHelmet, size);
        Anchor(root, "Label", new Vector3(0f, 2.2f * size, 0f));
        root.Transform.LocalRotation = Mathf.Euler(0f, 180f, 0f);
        var enemy = root.AddComponent<EnemyBehavior>();
        enemy.enemyCollider = Box(root, new Vector3(0f, 0.9f * size, 0f), new Vector3(0.7f, 1.8f, 0.6f) * size, ModelLayers.ENEMY);
        enemy.gunHolder = holder;
        return root;
    }

    private static SceneObject Limb(SceneObject root, string name, Vector3 shoulder, Vector3 scale, Color color)
    {
        // The pivot sits at the joint, so a rotation swings the limb from the shoulder or the hip.
        var joint = Anchor(root, name, shoulder);
        // A capsule is half as wide as it is scaled; double the width so the limb keeps its authored thickness.
        Part(joint, name + "Mesh", MeshKind.Capsule, new Vector3(0f, -scale.Y * 0.5f, 0f), new Vector3(scale.X * 2f, scale.Y, scale.Z * 2f), color);
        return joint;
    }
}
