/*
 * Registers two drop templates made to the same plan: shapes under a "Visual" anchor, a trigger
 * sphere on the root and a drop behaviour that holds the trigger and the animator. The idle spin
 * turns the anchor and not the root, so the root's own rotation stays free. Both factories finish
 * by calling Idle, after the anchor exists.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Corvel.ModelParts;

namespace Corvel;

/// <summary>Items dropped on the road: a gold coin and a heal cross, each turning slowly once it has landed.</summary>
public static class DropModels
{
    public const string MONEY_COIN = "MoneyCoin";
    public const string HEAL_ITEM = "HealItem";

    /// <summary>
    /// One set serves both items, and its part name must match the "Visual" anchor. At 180 degrees
    /// a second, a full turn takes 2 seconds.
    /// </summary>
    private static readonly MotionSet IdleSpin = new MotionSet().Add(new SpinMotion { Part = "Visual", Axis = Vector3.UnitY, DegreesPerSecond = 180f });

    public static void Register(TemplateLibrary library)
    {
        library.Register(new Template(MONEY_COIN, (w, p) =>
        {
            var root = Root(w, p, MONEY_COIN);
            var visual = Anchor(root, "Visual", Vector3.Zero);
            // A quarter turn about x stands the coin on its edge, reaching from 0.15 to 0.65 above
            // the road.
            Part(visual, "Coin", MeshKind.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.5f, 0.08f, 0.5f), ModelPalette.Gold, new Vector3(90f, 0f, 0f));
            // The coin is 0.08 thick, so z -0.04 is its front face; half of the mark's 0.02 depth
            // shows in front of it.
            Part(visual, "Mark", MeshKind.Cube, new Vector3(0f, 0.4f, -0.04f), new Vector3(0.1f, 0.25f, 0.02f), ModelPalette.Gold * 0.8f);
            var trigger = Sphere(root, new Vector3(0f, 0.4f, 0f), 0.4f, ModelLayers.DROP);
            var item = root.AddComponent<ItemDropBehaviour>();
            item.triggerRef = trigger;
            item.animator = Idle(root);
            return root;
        }));
        library.Register(new Template(HEAL_ITEM, (w, p) =>
        {
            var root = Root(w, p, HEAL_ITEM);
            var visual = Anchor(root, "Visual", Vector3.Zero);
            var red = new Color(0.9f, 0.15f, 0.2f);
            Part(visual, "Bar", MeshKind.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.16f, 0.16f), red);
            Part(visual, "Post", MeshKind.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(0.16f, 0.5f, 0.16f), red);
            // The sphere follows the cross, 0.05 higher than the coin's, and spans heights 0.05 to
            // 0.85.
            var trigger = Sphere(root, new Vector3(0f, 0.45f, 0f), 0.4f, ModelLayers.DROP);
            var item = root.AddComponent<HealDropBehaviour>();
            item.triggerRef = trigger;
            item.animator = Idle(root);
            return root;
        }));
    }

    /// <summary>
    /// Call this once the "Visual" anchor is in place, because the motion is prepared before the
    /// method returns.
    /// </summary>
    private static Animator Idle(SceneObject root)
    {
        var animator = root.AddComponent<Animator>();
        var motion = root.AddComponent<ProceduralMotion>();
        motion.Motions = IdleSpin;
        motion.Animator = animator;
        motion.Prepare(); // bound now, not when the item first spins in play
        return animator;
    }
}
