/*
 * Builds the squad soldier, the gun turret and two sizes of enemy, complete with their behaviours
 * and colliders. Squad and Enemy share Body, which creates the figure and returns the transform
 * where a gun is mounted; GunOnly builds its own hull and holder. Each then adds its character
 * behaviour and fills in the holder and the collider. Body multiplies its measurements by one size
 * factor, and Enemy has to apply the same factor to whatever it adds around the figure.
 */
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
        // Both enemies come from one builder and differ only in size, which also decides the name
        // of the root.
        library.Register(new Template(ENEMY_RIFLEMAN, (w, p) => Enemy(w, p, 1f)));
        library.Register(new Template(ENEMY_BRUTE, (w, p) => Enemy(w, p, 1.35f)));
    }

    /// <summary>The body under <paramref name="root"/>; answers the weapon holder.</summary>
    public static Transform Body(SceneObject root, Color uniform, Color trousers, Color helmet, float size)
    {
        // This part is itself scaled, so its children are measured in fractions of it and must not
        // be multiplied by size again. The belt's -0.45, for instance, becomes -0.45 * 0.6 = -0.27
        // at size 1, and its width of 1.02 makes it just wider than the torso.
        var body = Part(root, "Body", MeshKind.Cube, new Vector3(0f, 1.05f, 0f) * size, new Vector3(0.5f, 0.6f, 0.3f) * size, uniform);
        Part(body, "Belt", MeshKind.Cube, new Vector3(0f, -0.45f, 0f), new Vector3(1.02f, 0.12f, 1.05f), ModelPalette.Boots);
        Part(body, "Vest", MeshKind.Cube, new Vector3(0f, 0.1f, 0.15f), new Vector3(0.9f, 0.6f, 0.75f), uniform * 0.8f);

        // The same holds here: helmet and visor are given relative to the head's scale.
        var head = Part(root, "Head", MeshKind.Sphere, new Vector3(0f, 1.6f, 0f) * size, new Vector3(0.34f) * size, ModelPalette.Skin);
        Part(head, "Helmet", MeshKind.Sphere, new Vector3(0f, 0.25f, -0.02f), new Vector3(1.15f, 0.75f, 1.15f), helmet);
        Part(head, "Visor", MeshKind.Cube, new Vector3(0f, 0.02f, 0.45f), new Vector3(0.8f, 0.14f, 0.12f), ModelPalette.GunDark);

        Limb(root, "LeftArm", new Vector3(-0.34f, 1.3f, 0f) * size, new Vector3(0.15f, 0.55f, 0.15f) * size, uniform);
        var rightArm = Limb(root, "RightArm", new Vector3(0.34f, 1.3f, 0f) * size, new Vector3(0.15f, 0.55f, 0.15f) * size, uniform);
        // Raises the hanging arm forward to the weapon holder. It turns the joint that Limb
        // returns, so the arm pivots at the shoulder.
        rightArm.Transform.LocalRotation = Mathf.Euler(-70f, 0f, 0f);
        // The hip is at 0.72 and the leg 0.7 long, so the foot ends 0.02 above the ground.
        Limb(root, "LeftLeg", new Vector3(-0.13f, 0.72f, 0f) * size, new Vector3(0.19f, 0.7f, 0.2f) * size, trousers);
        Limb(root, "RightLeg", new Vector3(0.13f, 0.72f, 0f) * size, new Vector3(0.19f, 0.7f, 0.2f) * size, trousers);

        // The holder is a child of the root and not of the right arm, so swinging the arm does not
        // move the gun.
        var holder = Anchor(root, "WeaponHolder", new Vector3(0.2f, 1.15f, 0.35f) * size);
        return holder.Transform;
    }

    private static SceneObject Squad(World world, Transform? parent)
    {
        var root = Root(world, parent, SOLDIER);
        var holder = Body(root, ModelPalette.SquadUniform, ModelPalette.SquadTrousers, ModelPalette.SquadHelmet, 1f);
        var character = root.AddComponent<HumanoidCharacterBehavior>();
        character.gunHolder = holder;
        // Spans from the ground to 1.8. The literals match a body of size 1, the size passed to
        // Body above.
        character.characterCollider = Box(root, new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 1.8f, 0.5f), ModelLayers.CHARACTER);
        return root;
    }

    private static SceneObject GunOnly(World world, Transform? parent)
    {
        var root = Root(world, parent, GUN_SOLDIER);
        // A small tracked turret in the squad's colours: tracks and a hull, a turning housing behind an armour
        // shield, a sensor light on top; the gun rides on the front of the housing.
        var armour = ModelPalette.SquadUniform;
        var dark = ModelPalette.SquadTrousers;
        Part(root, "TrackLeft", MeshKind.Cube, new Vector3(-0.24f, 0.13f, 0f), new Vector3(0.14f, 0.26f, 0.72f), ModelPalette.GunDark);
        Part(root, "TrackRight", MeshKind.Cube, new Vector3(0.24f, 0.13f, 0f), new Vector3(0.14f, 0.26f, 0.72f), ModelPalette.GunDark);
        for (var i = 0; i < 3; i++)
        {
            // Three wheels per side at -0.22, 0 and 0.22. The turn about Z points their axles
            // along X.
            var z = -0.22f + i * 0.22f;
            Part(root, "WheelLeft" + i, MeshKind.Cylinder, new Vector3(-0.32f, 0.13f, z), new Vector3(0.16f, 0.04f, 0.16f), ModelPalette.GunMetal, new Vector3(0f, 0f, 90f));
            Part(root, "WheelRight" + i, MeshKind.Cylinder, new Vector3(0.32f, 0.13f, z), new Vector3(0.16f, 0.04f, 0.16f), ModelPalette.GunMetal, new Vector3(0f, 0f, 90f));
        }
        Part(root, "Hull", MeshKind.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(0.38f, 0.16f, 0.66f), dark);
        Part(root, "Ring", MeshKind.Cylinder, new Vector3(0f, 0.42f, 0f), new Vector3(0.46f, 0.08f, 0.46f), ModelPalette.GunMetal);
        Part(root, "Housing", MeshKind.Cube, new Vector3(0f, 0.6f, -0.04f), new Vector3(0.46f, 0.3f, 0.5f), armour);
        Part(root, "HousingTop", MeshKind.Cube, new Vector3(0f, 0.77f, -0.08f), new Vector3(0.36f, 0.05f, 0.36f), armour * 0.85f);
        Part(root, "Shield", MeshKind.Cube, new Vector3(0f, 0.62f, 0.24f), new Vector3(0.56f, 0.36f, 0.06f), dark, new Vector3(-12f, 0f, 0f));
        // Has the same tilt as the shield and lies 0.035 further forward, so it shows on the
        // shield's front.
        Part(root, "Stripe", MeshKind.Cube, new Vector3(0f, 0.62f, 0.275f), new Vector3(0.5f, 0.06f, 0.02f), ModelPalette.GateFrame, new Vector3(-12f, 0f, 0f));
        Part(root, "Antenna", MeshKind.Cylinder, new Vector3(-0.16f, 0.95f, -0.2f), new Vector3(0.02f, 0.36f, 0.02f), ModelPalette.GunDark);
        var sensor = Part(root, "Sensor", MeshKind.Sphere, new Vector3(0.12f, 0.82f, -0.12f), new Vector3(0.1f), new Color(0.5f, 0.9f, 1f));
        // Makes the sensor glow. Only this part is affected, because Part gives each one its own
        // material.
        Renderer(sensor).Material.SetColor(Material.EmissionColorId, new Color(0.2f, 0.6f, 0.9f));
        var holder = Anchor(root, "WeaponHolder", new Vector3(0f, 0.64f, 0.12f));
        // A gun mounted under the holder is enlarged by half, and the distance to its shoot point
        // grows with it.
        holder.Transform.LocalScale = new Vector3(1.5f);
        var character = root.AddComponent<GunCharacterBehavior>();
        character.gunHolder = holder.Transform;
        character.characterCollider = Box(root, new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 1f, 0.8f), ModelLayers.CHARACTER);
        return root;
    }

    private static SceneObject Enemy(World world, Transform? parent, float size)
    {
        // Any size above 1 is named a brute, so a further large enemy would need its own name
        // passed in.
        var root = Root(world, parent, size > 1f ? ENEMY_BRUTE : ENEMY_RIFLEMAN);
        var holder = Body(root, ModelPalette.EnemyUniform, ModelPalette.EnemyTrousers, ModelPalette.EnemyHelmet, size);
        // The looks collect the body's renderers when they are added, so they come before the health bar.
        var graphics = root.AddComponent<CharacterGraphicsBehavior>();
        graphics.body = holder;
        var health = root.AddComponent<HealthBehavior>();
        // The bar's height grows with the figure, as do the label, sparks and collider below.
        health.healthbar = HealthbarBehavior.Create(world, root.Transform, CharacterParts.HEALTHBAR_HEIGHT * size);
        root.AddComponent<EnemyAnimationCallbackHandler>();
        Anchor(root, "Label", new Vector3(0f, 2.2f * size, 0f));
        // Turns the enemy to face -Z, against the +Z direction of the guns and the squad. The
        // children are placed in local space, so they turn along whether added before or after
        // this.
        root.Transform.LocalRotation = Mathf.Euler(0f, 180f, 0f);
        var enemy = root.AddComponent<EnemyBehavior>();
        enemy.characterGraphicsBehavior = graphics;
        var sparks = Anchor(root, "Hit", new Vector3(0f, 1.2f * size, 0f)).AddComponent<ParticleSystem>();
        sparks.Settings = GameplayParticles.HitSparks(new Color(1f, 0.55f, 0.2f));
        enemy.hitParticle = sparks;
        // For the brute the box is 0.945 wide, 2.43 high and 0.81 deep; its centre at 0.9 * size
        // keeps the bottom on the ground.
        enemy.enemyCollider = Box(root, new Vector3(0f, 0.9f * size, 0f), new Vector3(0.7f, 1.8f, 0.6f) * size, ModelLayers.ENEMY);
        enemy.gunHolder = holder;
        return root;
    }

    /// <summary>
    /// Takes position and scale already multiplied by size. The mesh hangs half its length below
    /// the joint, 0.275 for an arm of 0.55, so its top meets the joint. The joint carries the plain
    /// name and is returned, since rotating the mesh itself would turn it about its middle.
    /// </summary>
    private static SceneObject Limb(SceneObject root, string name, Vector3 shoulder, Vector3 scale, Color color)
    {
        // The pivot sits at the joint, so a rotation swings the limb from the shoulder or the hip.
        var joint = Anchor(root, name, shoulder);
        // A capsule is half as wide as it is scaled; double the width so the limb keeps its authored thickness.
        Part(joint, name + "Mesh", MeshKind.Capsule, new Vector3(0f, -scale.Y * 0.5f, 0f), new Vector3(scale.X * 2f, scale.Y, scale.Z * 2f), color);
        return joint;
    }
}
