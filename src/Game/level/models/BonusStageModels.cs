/*
 * Registers three bonus stages that differ in length and in their table of obstacles, and share
 * one builder. Build works along z from the stage root: road, stripes, obstacles, then the finish
 * line at the stage length and the chest 4 units beyond it. The parts that play needs are
 * collected in a BonusStageBehavior, which is attached to the root last. Positions in the tables
 * are local to the stage root.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Corvel.ModelParts;

namespace Corvel;

/// <summary>
/// Bonus stages, built behind the first finish line: coloured stripes on a road, hand-placed obstacles that
/// initialise themselves, the chest and the second finish line at the end.
/// </summary>
public static class BonusStageModels
{
    public const string STRIPES = "BonusStageStripes";
    public const string FORTRESS = "BonusStageFortress";
    public const string VAULT = "BonusStageVault";

    /// <summary>Name of a bonus stage's road piece.</summary>
    public const string ROAD = "BonusRoad";

    /// <summary>
    /// Build copies this array into a new list for each stage, so a change to one stage's list does
    /// not reach the others.
    /// </summary>
    private static readonly Color[] StripeColors =
    [
        new(0.95f, 0.3f, 0.35f), new(1f, 0.6f, 0.15f), new(1f, 0.88f, 0.2f),
        new(0.35f, 0.85f, 0.4f), new(0.25f, 0.6f, 1f), new(0.6f, 0.35f, 0.95f),
    ];

    public static void Register(TemplateLibrary library)
    {
        // An entry is the obstacle model, its place and its health. The last obstacle stands at 44
        // and the finish at 60, which leaves 16 units clear. The health adds up to 75.
        library.Register(new Template(STRIPES, (w, p) => Build(w, p, STRIPES, 60f,
        [
            (ObstacleModels.CRATE, new Vector3(-2f, 0f, 12f), 6),
            (ObstacleModels.CRATE, new Vector3(2f, 0f, 12f), 6),
            (ObstacleModels.BARREL, new Vector3(0f, 0f, 22f), 10),
            (ObstacleModels.CRATE, new Vector3(-2.5f, 0f, 32f), 14),
            (ObstacleModels.CRATE, new Vector3(2.5f, 0f, 32f), 14),
            (ObstacleModels.BLOCK, new Vector3(0f, 0f, 44f), 25),
        ])));
        // The longest stage, with 150 health in all; the last pair at 54 again leaves 16 units
        // before the finish at 70.
        library.Register(new Template(FORTRESS, (w, p) => Build(w, p, FORTRESS, 70f,
        [
            (ObstacleModels.WALL, new Vector3(-2f, 0f, 14f), 12),
            (ObstacleModels.BARREL, new Vector3(2.5f, 0f, 18f), 8),
            (ObstacleModels.WALL, new Vector3(2f, 0f, 28f), 18),
            (ObstacleModels.BARREL, new Vector3(-2.5f, 0f, 32f), 12),
            (ObstacleModels.WALL, new Vector3(0f, 0f, 44f), 30),
            (ObstacleModels.BLOCK, new Vector3(-2.5f, 0f, 54f), 35),
            (ObstacleModels.BLOCK, new Vector3(2.5f, 0f, 54f), 35),
        ])));
        // The shortest stage: four steps of blocks become three rows, 121 health in all, and the
        // last at 36 leaves 14 units before the finish at 50.
        library.Register(new Template(VAULT, (w, p) => Build(w, p, VAULT, 50f,
        [
            (ObstacleModels.BLOCK, new Vector3(0f, 0f, 14f), 20),
            (ObstacleModels.BLOCK, new Vector3(-2.8f, 0f, 26f), 28),
            (ObstacleModels.BLOCK, new Vector3(2.8f, 0f, 26f), 28),
            (ObstacleModels.BLOCK, new Vector3(0f, 0f, 36f), 45),
        ])));
    }

    private static SceneObject Build(World world, Transform? parent, string name, float length, (string kind, Vector3 at, int health)[] obstacles)
    {
        var root = Root(world, parent, name);
        // The road is 10 units longer than the stage because the chest stands past the finish: for
        // length 60 the chest is at 64 and the road is 70 long.
        RoadModels.Build(world, root.Transform, ROAD, length + 10f, FinishModels.ROAD_WIDTH);
        // The small lift keeps the stripes off the plane at height 0, where two flat surfaces at
        // the same height would flicker.
        var stripesParent = Anchor(root, "Stripes", new Vector3(0f, 0.02f, 0f));
        var stripes = new List<MeshRenderer>();
        // Stripes lie 4 apart and are 3.6 deep, so a gap of 0.4 shows between them. The loop stops
        // 4 short of the finish: length 60 gives centres 4 to 52, which is 13 stripes.
        for (var z = 4f; z < length - 4f; z += 4f)
        {
            // Stripes start white; the stage behaviour receives their renderers and the colour
            // list separately. The count before adding serves as the number in the name, so names
            // start at Stripe0.
            var stripe = Part(stripesParent, "Stripe" + stripes.Count, MeshKind.Plane, new Vector3(0f, 0f, z), new Vector3(FinishModels.ROAD_WIDTH - 0.4f, 1f, 3.6f), Color.White);
            stripes.Add(Renderer(stripe));
        }
        for (var i = 0; i < obstacles.Length; i++)
        {
            var (kind, at, health) = obstacles[i];
            // The division is between whole numbers, so the drop grows by one for each full 5
            // health: 6 health drops 3, 14 drops 4 and 45 drops 11.
            var initer = new ObstacleIniter { health = health, boosterHeight = 1f, dropType = DropableItemType.Money, dropAmount = 2 + health / 5 };
            ObstacleModels.Build(world, root.Transform, kind, initer, at);
        }

        var chest = Chest(world, root.Transform, new Vector3(0f, 0f, length + 4f));
        // The line, the confetti and the collider hang from this anchor, so moving it moves the
        // whole finish together.
        var end = Anchor(root, "SecondFinish", new Vector3(0f, 0f, length));
        FinishModels.Line(end, new Color(1f, 0.78f, 0.1f));
        var finish = end.AddComponent<SecondStageFinishBehavior>();
        FinishModels.Confetti(end, finish.particles);
        // Centred at height 1 and 2 tall, the box reaches from the ground to height 2 across the
        // full road width.
        finish.finishCollider = Box(end, new Vector3(0f, 1f, 0f), new Vector3(FinishModels.ROAD_WIDTH, 2f, 0.5f), ModelLayers.FINISH);

        // The behaviour is filled before it is attached, so its references are already set when
        // the root receives it.
        var stage = new BonusStageBehavior
        {
            finish = finish,
            chest = chest,
            stripesParent = stripesParent.Transform,
            stripesColors = new List<Color>(StripeColors),
            stripes = stripes,
        };
        root.Attach(stage);
        return root;
    }

    // "Shake" rocks the whole chest for a while; "Open" swings the lid up and keeps it open.
    private static readonly MotionSet ChestMotions = new MotionSet()
        .Add(new TriggerMotion { Trigger = ChestBehavior.SHAKE, Rotation = new Vector3(0f, 0f, 6f), Duration = 1.6f, Curve = MotionCurve.Bell, ShakeFrequency = 7f })
        .Add(new TriggerMotion { Trigger = ChestBehavior.OPEN, Part = "Lid", Rotation = new Vector3(-110f, 0f, 0f), Duration = 0.6f, Curve = MotionCurve.Settle, Hold = true, Layer = 1 });

    /// <summary>
    /// Builds the chest from plain parts, then wires animator, coins and celebration into the
    /// ChestBehavior that the stage keeps.
    /// </summary>
    private static ChestBehavior Chest(World world, Transform parent, Vector3 at)
    {
        var root = new SceneObject(world, "Chest", parent);
        root.Transform.LocalPosition = at;
        Part(root, "Base", MeshKind.Cube, new Vector3(0f, 0.6f, 0f), new Vector3(2.4f, 1.2f, 1.6f), ModelPalette.Wood);
        // This anchor is the hinge: height 1.2 is the top of the base and z 0.8 its rear edge. The
        // "Open" motion finds it by the name "Lid", so renaming one means renaming the other.
        var lid = Anchor(root, "Lid", new Vector3(0f, 1.2f, 0.8f));
        // The mesh is shifted back by 0.8 to sit centred over the base while still turning about
        // the hinge. The 90 degree turn lays the cylinder's 2.4 length across the chest.
        Part(lid, "LidMesh", MeshKind.Cylinder, new Vector3(0f, 0.1f, -0.8f), new Vector3(1.6f, 2.4f, 1.6f), ModelPalette.WoodDark, new Vector3(0f, 0f, 90f));
        Part(root, "BandLeft", MeshKind.Cube, new Vector3(-0.8f, 0.7f, 0f), new Vector3(0.15f, 1.35f, 1.65f), ModelPalette.Gold);
        Part(root, "BandRight", MeshKind.Cube, new Vector3(0.8f, 0.7f, 0f), new Vector3(0.15f, 1.35f, 1.65f), ModelPalette.Gold);
        Part(root, "Lock", MeshKind.Cube, new Vector3(0f, 1.05f, -0.82f), new Vector3(0.35f, 0.4f, 0.08f), ModelPalette.Gold);
        Box(root, new Vector3(0f, 0.8f, 0f), new Vector3(2.4f, 1.6f, 1.6f), ModelLayers.FINISH);
        var animator = root.AddComponent<Animator>();
        var motion = root.AddComponent<ProceduralMotion>();
        // The motion set is static, so chests share it; settings for a single chest do not belong
        // in it.
        motion.Motions = ChestMotions;
        motion.Animator = animator;
        var coins = Anchor(root, "Money", new Vector3(0f, 1.3f, 0f)).AddComponent<ParticleSystem>();
        coins.Settings = GameplayParticles.Coins();
        var celebration = root.AddComponent<ChestCelebration>();
        var label = Anchor(root, "Reward Label", new Vector3(0f, 1.8f, 0f)).AddComponent<WorldLabel>();
        label.fontSize = 110f;
        label.maxScale = 2.2f;
        // The label starts switched off, so the reward text does not show on a chest that has just
        // been built.
        label.Enabled = false;
        celebration.rewardLabel = label;
        for (var side = -1; side <= 1; side += 2)
        {
            var burst = Anchor(root, side < 0 ? "ConfettiLeft" : "ConfettiRight", new Vector3(side * 1.6f, 1.4f, 0f)).AddComponent<ParticleSystem>();
            burst.Settings = GameplayParticles.Confetti();
            celebration.confetti.Add(burst);
        }
        var chest = root.AddComponent<ChestBehavior>();
        chest.rewardAmount = 100;
        chest.animator = animator;
        chest.moneyParticle = coins;
        chest.celebration = celebration;
        return chest;
    }
}
