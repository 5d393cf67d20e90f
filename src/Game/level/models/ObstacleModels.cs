/*
 * Builds the four obstacle kinds, each with its meshes, hit point label, rolling motion, debris
 * and collider. Build first looks up the overall size of the kind, and the label, motion, debris
 * and collider are all derived from that size. The registered templates call it without an initer,
 * while a direct caller can pass one together with a position. The moving meshes hang under
 * "Visuals"; label, debris and collider hang on the root, so they stay put when the visuals swell
 * or roll.
 */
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
        // The lambdas defer the building: world and parent arrive only when the template is run.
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
        // The meshes in the switch below have literal sizes of their own, so a change here has to
        // be repeated there or collider and label no longer fit the body. An unknown kind is
        // treated as a crate in both switches and in DebrisColor.
        var size = kind switch
        {
            BARREL => new Vector3(1.1f, 1.4f, 1.1f),
            WALL => new Vector3(3.4f, 1.6f, 0.7f),
            BLOCK => new Vector3(2f, 2f, 2f),
            _ => new Vector3(1.4f, 1.4f, 1.4f),
        };
        // The visuals pivot at the body's centre, so a hit bounce swells it in place and a roll turns it about its axle.
        var visuals = Anchor(root, "Visuals", new Vector3(0f, size.Y * 0.5f, 0f));
        // Undoes the lift of the pivot, so the parts below are placed with Y 0 at the ground. For
        // the crate the pivot is at 0.7 and the body at -0.7 below it.
        var body = Anchor(visuals, "Body", new Vector3(0f, -size.Y * 0.5f, 0f));
        switch (kind)
        {
            case BARREL:
                Part(body, "Drum", MeshKind.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(1.1f, 1.4f, 1.1f), new Color(0.85f, 0.2f, 0.12f));
                Part(body, "StripeLow", MeshKind.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(1.12f, 0.12f, 1.12f), ModelPalette.Gold);
                Part(body, "StripeHigh", MeshKind.Cylinder, new Vector3(0f, 1.0f, 0f), new Vector3(1.12f, 0.12f, 1.12f), ModelPalette.Gold);
                break;
            case WALL:
                for (var row = 0; row < 2; row++)
                for (var col = 0; col < 4; col++)
                {
                    // Shifts the upper row by about half the brick spacing of 0.85, so its joints
                    // fall over the middle of the lower bricks.
                    var offset = row == 1 ? 0.42f : 0f;
                    var x = -1.27f + col * 0.85f + offset;
                    // The lower row lands at -1.27, -0.42, 0.43 and 1.28, the upper at -0.85, 0,
                    // 0.85 and 1.70. The last would stick out of the wall, whose half width is
                    // 1.7, so the upper row keeps three bricks.
                    if (x > 1.5f) continue;
                    var tint = (row + col) % 2 == 0 ? ModelPalette.Concrete : ModelPalette.Concrete * 0.9f;
                    Part(body, $"Brick{row}{col}", MeshKind.Cube, new Vector3(x, 0.4f + row * 0.8f, 0f), new Vector3(0.82f, 0.76f, 0.7f), tint.WithAlpha(1f));
                }
                break;
            case BLOCK:
                Part(body, "Block", MeshKind.Cube, new Vector3(0f, 1f, 0f), new Vector3(2f), new Color(0.45f, 0.5f, 0.6f));
                Part(body, "Cap", MeshKind.Cube, new Vector3(0f, 2.02f, 0f), new Vector3(2.1f, 0.1f, 2.1f), ModelPalette.Gold);
                break;
            default:
                Part(body, "Box", MeshKind.Cube, new Vector3(0f, 0.7f, 0f), new Vector3(1.4f), ModelPalette.Wood);
                // The box's front face is at -0.7; centring the braces at -0.71 makes them stand
                // out from it instead of sharing its plane.
                Part(body, "BraceA", MeshKind.Cube, new Vector3(0f, 0.7f, -0.71f), new Vector3(1.9f, 0.18f, 0.04f), ModelPalette.WoodDark, new Vector3(0f, 0f, 45f));
                Part(body, "BraceB", MeshKind.Cube, new Vector3(0f, 0.7f, -0.71f), new Vector3(1.9f, 0.18f, 0.04f), ModelPalette.WoodDark, new Vector3(0f, 0f, -45f));
                break;
        }
        // Floats 0.05 in front of the face towards -Z; for the crate that is (0, 0.7, -0.75).
        var label = Anchor(root, "Label", new Vector3(0f, size.Y * 0.5f, -size.Z * 0.5f - 0.05f)).AddComponent<WorldLabel>();
        label.fontSize = 80f;
        var animator = root.AddComponent<Animator>();
        var motion = root.AddComponent<ProceduralMotion>();
        motion.Motions = RollingMotions(size);
        motion.Animator = animator;
        var debris = Anchor(root, "Destruction", new Vector3(0f, size.Y * 0.5f, 0f)).AddComponent<ParticleSystem>();
        debris.Settings = GameplayParticles.Debris(DebrisColor(kind), size);
        // The debris waits inactive until the obstacle's destruction needs it.
        debris.SceneObject.SetActive(false);

        var obstacle = root.AddComponent<ObstacleBehavior>();
        obstacle.visuals = visuals.Transform;
        obstacle.healthText = label;
        obstacle.animator = animator;
        obstacle.destructionParticle = debris;
        obstacle.hitParticleName = "Obstacle Hit";
        // The box sits on the root with its bottom at Y 0, so a bounce of the visuals does not
        // change what can be hit.
        obstacle.obstacleCollider = Box(root, new Vector3(0f, size.Y * 0.5f, 0f), size, ModelLayers.OBSTACLE);
        if (bonusIniter is not null)
        {
            // Hand-placed bonus obstacles throw their coins wider and higher.
            obstacle.dropFallingStyle = DropFallingStyle.Bonus;
            // Attaches the instance the caller made, values included, once the behaviour has all
            // its references.
            root.Attach(bonusIniter);
        }
        return root;
    }

    /// <summary>
    /// The barrel and block colours repeat the literals of their meshes in Build; change both so
    /// the debris matches the body.
    /// </summary>
    private static Color DebrisColor(string kind) => kind switch
    {
        BARREL => new Color(0.85f, 0.2f, 0.12f),
        WALL => ModelPalette.Concrete,
        BLOCK => new Color(0.45f, 0.5f, 0.6f),
        _ => ModelPalette.Wood,
    };

    // A roll about the axle while "Rolling Speed" runs: at a speed of 1 (moving at 5 units a second) the body turns
    // as far as it travels, so it rolls without sliding.
    private static MotionSet RollingMotions(Vector3 size) => new MotionSet().Add(new SpinMotion
    {
        Part = "Visuals",
        Axis = -Vector3.UnitX,
        DegreesPerSecond = ObstacleBehavior.ROLLING_SPEED_DIVIDER / MathF.Max(0.1f, size.Y * 0.5f) * (180f / MathF.PI),
        Parameter = ObstacleBehavior.ROLLING_SPEED,
    });
}
