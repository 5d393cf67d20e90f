/*
 * Builds four gate templates from two recipes: Numerical for stat and money gates, Specific for
 * weapon and character gates. Both begin with Frame, which makes the pillars, the panel and two
 * holders, "Visuals" for the whole gate and "Bounce" inside it for the panel and texts. They then
 * add their texts and behaviour and hand it references to the parts. The pickup particle and the
 * collider hang from the root, outside both holders, so moving the visuals leaves them in place.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Corvel.ModelParts;

namespace Corvel;

/// <summary>
/// Gates: a frame with a translucent coloured panel, a "Label" anchor with the large value (or amount) facing the
/// squad, a title strip naming the stat, a sign above the frame (a plus for helping gates, a minus for hurting
/// ones, so the two differ in shape as well as colour) and an "Icon" anchor where a character or a gun stands.
/// </summary>
public static class GateModels
{
    /// <summary>
    /// Registration names; Specific also compares its name with WEAPON to choose where the icon
    /// goes.
    /// </summary>
    public const string NUMERICAL = "GateNumerical";
    public const string MONEY = "GateMoney";
    public const string WEAPON = "GateWeapon";
    public const string CHARACTER = "GateCharacter";

    /// <summary>
    /// The frame, panel, particles and collider are derived from WIDTH and HEIGHT, but several
    /// insets are fixed numbers, so check the texts and chevrons after changing either.
    /// </summary>
    public const float WIDTH = 3.6f;
    public const float HEIGHT = 3f;
    public const float VALUE_HEIGHT = 1.15f;
    public const float TITLE_HEIGHT = 0.36f;
    public const float NAME_HEIGHT = 0.4f;

    private static readonly Color PositiveSign = new(0.1f, 0.45f, 1f);
    private static readonly Color NegativeSign = new(1f, 0.5f, 0.1f);
    private static readonly Color TextColor = new(1f, 1f, 1f);

    public static void Register(TemplateLibrary library)
    {
        // The last argument chooses the money variant, which differs from the stat gate in colours
        // alone.
        library.Register(new Template(NUMERICAL, (w, p) => Numerical(w, p, NUMERICAL, false)));
        library.Register(new Template(MONEY, (w, p) => Numerical(w, p, MONEY, true)));
        library.Register(new Template(WEAPON, (w, p) => Specific(w, p, WEAPON, ModelPalette.WeaponGift)));
        library.Register(new Template(CHARACTER, (w, p) => Specific(w, p, CHARACTER, ModelPalette.CharacterGift)));
    }

    /// <summary>Frame, panel and anchors; answers the panel, which stands in a unit-scale "Bounce" holder with the texts.</summary>
    private static SceneObject Frame(SceneObject root, Color panelColor, out SceneObject visuals, out SceneObject bounce)
    {
        visuals = Anchor(root, "Visuals", Vector3.Zero);
        // The holder sits at half height, 1.5, so positions inside it are measured from the middle
        // of the gate and scaling it grows the panel from its centre.
        bounce = Anchor(visuals, "Bounce", new Vector3(0f, HEIGHT * 0.5f, 0f));
        var half = WIDTH * 0.5f;
        Part(visuals, "PillarLeft", MeshKind.Cylinder, new Vector3(-half, HEIGHT * 0.5f, 0f), new Vector3(0.22f, HEIGHT, 0.22f), ModelPalette.GateFrame);
        Part(visuals, "PillarRight", MeshKind.Cylinder, new Vector3(half, HEIGHT * 0.5f, 0f), new Vector3(0.22f, HEIGHT, 0.22f), ModelPalette.GateFrame);
        Part(visuals, "TopBar", MeshKind.Cube, new Vector3(0f, HEIGHT, 0f), new Vector3(WIDTH + 0.3f, 0.22f, 0.26f), ModelPalette.GateFrame);
        // The panel carries its size as scale, 3.4 by 2.8 by 0.06, which a child would inherit;
        // texts therefore go under Bounce beside it.
        var panel = Part(bounce, "Panel", MeshKind.Cube, Vector3.Zero, new Vector3(WIDTH - 0.2f, HEIGHT - 0.2f, 0.06f), panelColor);
        Anchor(bounce, "Label", new Vector3(0f, 0f, -0.1f));
        // The top bar reaches up to 3.11, so at 3.12 whatever stands on this anchor rests just
        // above it.
        Anchor(visuals, "Icon", new Vector3(0f, HEIGHT + 0.12f, 0f));
        return panel;
    }

    /// <summary>
    /// Adds a text limited to 3.1 wide, 0.25 inside the gate's width on each side. The value text
    /// narrows this further after the call.
    /// </summary>
    private static SegmentText Text(SceneObject parent, string name, Vector3 localPosition, float height)
    {
        var obj = Anchor(parent, name, localPosition);
        var text = obj.AddComponent<SegmentText>();
        text.height = height;
        text.maxWidth = WIDTH - 0.5f;
        text.Color = TextColor;
        return text;
    }

    /// <summary>
    /// Prepares a single burst of 28 particles spread over a box slightly smaller than the panel,
    /// 3.2 by 2.6. With PlayOnEnable off and a steady rate of 0, nothing appears until the effect
    /// is played.
    /// </summary>
    private static ParticleSystem PickUpParticle(SceneObject root, Color color)
    {
        var obj = Anchor(root, "PickUpParticle", new Vector3(0f, HEIGHT * 0.5f, 0f));
        var particle = obj.AddComponent<ParticleSystem>();
        particle.Settings = new ParticleSettings
        {
            Duration = 0.5f,
            PlayOnEnable = false,
            MaxParticles = 40,
            RateOverTime = 0f,
            Bursts = [new ParticleBurst { Count = 28 }],
            StartLifetime = new ParticleRange(0.35f, 0.7f),
            StartSpeed = new ParticleRange(3f, 6f),
            StartSize = new ParticleRange(0.12f, 0.28f),
            StartColor = new ParticleColorRange(color, Color.White),
            Shape = ParticleShapeType.Box,
            BoxSize = new Vector3(WIDTH - 0.4f, HEIGHT - 0.4f, 0.1f),
            GravityModifier = 0.6f,
            Drag = 1.5f,
            BlendMode = ParticleBlendMode.Additive,
        };
        return particle;
    }

    /// <summary>Up-chevrons on both sides of the value: shooting this gate raises it.</summary>
    private static SceneObject ShootHint(SceneObject bounce)
    {
        // Uses the same height and depth as the value text, so the chevrons flank the number.
        var hint = Anchor(bounce, "ShootHint", new Vector3(0f, -HEIGHT * 0.08f, -0.12f));
        for (var side = -1; side <= 1; side += 2)
        {
            for (var row = 0; row < 2; row++)
            {
                // The chevrons stand at x -1.48 and 1.48, with the lower row at -0.25 and the
                // upper at 0.07.
                var at = new Vector3(side * (WIDTH * 0.5f - 0.32f), -0.25f + row * 0.32f, 0f);
                // Two bars make one chevron: the left one rises towards the middle at 40 degrees
                // and the right one falls away from it, so they meet in a point at the top.
                Part(hint, "Chevron", MeshKind.Cube, at + new Vector3(-0.11f, 0f, 0f), new Vector3(0.3f, 0.09f, 0.04f), TextColor, new Vector3(0f, 0f, 40f));
                Part(hint, "Chevron", MeshKind.Cube, at + new Vector3(0.11f, 0f, 0f), new Vector3(0.3f, 0.09f, 0.04f), TextColor, new Vector3(0f, 0f, -40f));
            }
        }
        return hint;
    }

    /// <summary>
    /// Builds a gate with a value, a title and both signs. The behaviour gets the positive and the
    /// negative look together, so a gate can change from one to the other without being rebuilt.
    /// </summary>
    private static SceneObject Numerical(World world, Transform? parent, string name, bool money)
    {
        var root = Root(world, parent, name);
        var panel = Frame(root, money ? ModelPalette.MoneyGift : ModelPalette.Positive, out var visuals, out var bounce);
        var plus = Part(visuals, "PositiveSign", MeshKind.Cube, new Vector3(0f, HEIGHT + 0.6f, 0f), new Vector3(0.5f, 0.14f, 0.1f), PositiveSign);
        // The upright takes its parent's scale: 0.28 times 0.5 is 0.14 wide and 3.6 times 0.14 is
        // about 0.5 tall, which matches the crossbar turned on end. Changing the crossbar's size
        // changes this bar too.
        Part(plus, "Vertical", MeshKind.Cube, Vector3.Zero, new Vector3(0.28f, 3.6f, 1f), PositiveSign);
        // Stands at the same point as the plus, so the two signs are meant to be shown one at a
        // time.
        var minus = Part(visuals, "NegativeSign", MeshKind.Cube, new Vector3(0f, HEIGHT + 0.6f, 0f), new Vector3(0.5f, 0.14f, 0.1f), NegativeSign);
        var title = Part(bounce, "Title", MeshKind.Cube, new Vector3(0f, HEIGHT * 0.5f - 0.42f, -0.05f), new Vector3(WIDTH - 0.5f, 0.52f, 0.04f), ModelPalette.Positive.WithAlpha(1f));
        var gate = root.AddComponent<NumericalGateBehavior>();
        gate.gateVisuals = visuals.Transform;
        gate.bouncableVisuals = bounce.Transform;
        // The behaviour takes the renderers of the panel and the title strip, not their objects,
        // because its back and title colours apply to those.
        gate.backImage = Renderer(panel);
        gate.titleBackImage = Renderer(title);
        gate.positiveVisuals = plus;
        gate.negativeVisuals = minus;
        gate.positiveTitleColor = new Color(0.05f, 0.25f, 0.7f);
        gate.negativeTitleColor = new Color(0.75f, 0.3f, 0.02f);
        // Runs after the common colours so that the money title replaces the blue one; the
        // negative title colour stays shared. A stat gate sets no back colours here and keeps
        // those its behaviour starts with.
        if (money)
        {
            gate.positiveBackColor = ModelPalette.MoneyGift;
            gate.negativeBackColor = ModelPalette.Negative;
            gate.positiveTitleColor = new Color(0.7f, 0.52f, 0.02f);
        }
        gate.updateOnHitVisuals = ShootHint(bounce);
        gate.valueText = Text(bounce, "Value", new Vector3(0f, -HEIGHT * 0.08f, -0.12f), VALUE_HEIGHT);
        // 2.4 leaves 1.2 on each side of the centre, while the chevrons' inner ends come to about
        // 1.23, so a larger limit would let long values touch them.
        gate.valueText.maxWidth = WIDTH - 1.2f; // clear of the chevrons
        // Shares the title strip's height and lies 0.05 in front of its centre, which puts it
        // before the strip's face at z -0.07.
        gate.titleText = Text(bounce, "TitleText", new Vector3(0f, HEIGHT * 0.5f - 0.42f, -0.1f), TITLE_HEIGHT);
        gate.gatePickUpParticle = PickUpParticle(root, money ? ModelPalette.Gold : PositiveSign);
        // The box fills the whole gate opening from the ground to height 3, and is 0.4 deep
        // although the panel is just 0.06.
        gate.gateCollider = Box(root, new Vector3(0f, HEIGHT * 0.5f, 0f), new Vector3(WIDTH, HEIGHT, 0.4f), ModelLayers.GATE);
        return root;
    }

    /// <summary>
    /// Builds a gate that gives a weapon or a character. It has no signs, title strip or shoot
    /// hint, since there is no value to raise or turn negative.
    /// </summary>
    private static SceneObject Specific(World world, Transform? parent, string name, Color color)
    {
        var root = Root(world, parent, name);
        // Frame has to run before the icon is chosen: the character gate finds its "Icon" anchor
        // by name among the parts made there.
        var panel = Frame(root, color, out var visuals, out var bounce);
        var gate = root.AddComponent<SpecificGateBehavior>();
        gate.gateVisuals = visuals.Transform;
        gate.bouncableVisuals = bounce.Transform;
        // A character stands on the top bar; a gun hangs large in the middle of the panel.
        gate.iconImage = name == WEAPON ? Anchor(bounce, "GunIcon", new Vector3(-0.45f, 0.15f, -0.3f)).Transform : visuals.Transform.Find("Icon");
        // Measured from the gate's middle at 1.5, the amount stands at 1.74 above the road and the
        // name below it at 0.6.
        gate.amountText = Text(bounce, "Amount", new Vector3(0f, HEIGHT * 0.08f, -0.12f), VALUE_HEIGHT);
        gate.displayNameText = Text(bounce, "Name", new Vector3(0f, -HEIGHT * 0.3f, -0.12f), NAME_HEIGHT);
        // The panel colour is made opaque for the burst, so the particles do not start out as
        // faint as the panel.
        gate.gatePickUpParticle = PickUpParticle(root, color.WithAlpha(1f));
        gate.gateCollider = Box(root, new Vector3(0f, HEIGHT * 0.5f, 0f), new Vector3(WIDTH, HEIGHT, 0.4f), ModelLayers.GATE);
        return root;
    }
}
