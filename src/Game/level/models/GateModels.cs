using System.Numerics;
using Engine;
using Engine.Rendering;
using static Corvel.ModelParts;

namespace Corvel;

/// <summary>Gates: a frame with a translucent coloured panel, a "Label" anchor for the text and an "Icon" anchor above it.</summary>
public static class GateModels
{
    public const string NUMERICAL = "GateNumerical";
    public const string MONEY = "GateMoney";
    public const string WEAPON = "GateWeapon";
    public const string CHARACTER = "GateCharacter";

    public const float WIDTH = 3.6f;
    public const float HEIGHT = 3f;

    public static void Register(TemplateLibrary library)
    {
        library.Register(new Template(NUMERICAL, (w, p) => Numerical(w, p, NUMERICAL, false)));
        library.Register(new Template(MONEY, (w, p) => Numerical(w, p, MONEY, true)));
        library.Register(new Template(WEAPON, (w, p) => Specific(w, p, WEAPON, ModelPalette.WeaponGift)));
        library.Register(new Template(CHARACTER, (w, p) => Specific(w, p, CHARACTER, ModelPalette.CharacterGift)));
    }

    /// <summary>Frame, panel and anchors; answers the panel.</summary>
    private static SceneObject Frame(SceneObject root, Color panelColor, out SceneObject visuals)
    {
        visuals = Anchor(root, "Visuals", Vector3.Zero);
        var half = WIDTH * 0.5f;
        Part(visuals, "PillarLeft", MeshKind.Cylinder, new Vector3(-half, HEIGHT * 0.5f, 0f), new Vector3(0.22f, HEIGHT, 0.22f), ModelPalette.GateFrame);
        Part(visuals, "PillarRight", MeshKind.Cylinder, new Vector3(half, HEIGHT * 0.5f, 0f), new Vector3(0.22f, HEIGHT, 0.22f), ModelPalette.GateFrame);
        Part(visuals, "TopBar", MeshKind.Cube, new Vector3(0f, HEIGHT, 0f), new Vector3(WIDTH + 0.3f, 0.22f, 0.26f), ModelPalette.GateFrame);
        var panel = Part(visuals, "Panel", MeshKind.Cube, new Vector3(0f, HEIGHT * 0.5f, 0f), new Vector3(WIDTH - 0.2f, HEIGHT - 0.2f, 0.06f), panelColor);
        Anchor(visuals, "Label", new Vector3(0f, HEIGHT * 0.55f, -0.1f));
        Anchor(visuals, "Icon", new Vector3(0f, HEIGHT + 0.6f, 0f));
        return panel;
    }

    private static SceneObject Numerical(World world, Transform? parent, string name, bool money)
    {
        var root = Root(world, parent, name);
        var panel = Frame(root, money ? ModelPalette.MoneyGift : ModelPalette.Positive, out var visuals);
        var plus = Part(visuals, "PositiveSign", MeshKind.Cube, new Vector3(0f, HEIGHT + 0.6f, 0f), new Vector3(0.5f, 0.14f, 0.1f), new Color(0.1f, 0.4f, 0.95f));
        Part(plus, "Vertical", MeshKind.Cube, Vector3.Zero, new Vector3(0.28f, 3.6f, 1f), new Color(0.1f, 0.4f, 0.95f));
        var minus = Part(visuals, "NegativeSign", MeshKind.Cube, new Vector3(0f, HEIGHT + 0.6f, 0f), new Vector3(0.5f, 0.14f, 0.1f), new Color(1f, 0.5f, 0.1f));
        var gate = root.AddComponent<NumericalGateBehavior>();
        gate.gateVisuals = visuals.Transform;
        gate.bouncableVisuals = panel.Transform;
        gate.backImage = Renderer(panel);
        gate.positiveVisuals = plus;
        gate.negativeVisuals = minus;
        if (money)
        {
            gate.positiveBackColor = ModelPalette.MoneyGift;
            gate.negativeBackColor = ModelPalette.Negative;
        }
        gate.gateCollider = Box(root, new Vector3(0f, HEIGHT * 0.5f, 0f), new Vector3(WIDTH, HEIGHT, 0.4f), ModelLayers.GATE);
        return root;
    }

    private static SceneObject Specific(World world, Transform? parent, string name, Color color)
    {
        var root = Root(world, parent, name);
        var panel = Frame(root, color, out var visuals);
        Part(visuals, "Badge", MeshKind.Sphere, new Vector3(0f, HEIGHT + 0.6f, 0f), new Vector3(0.6f, 0.6f, 0.2f), color.WithAlpha(1f));
        var gate = root.AddComponent<SpecificGateBehavior>();
        gate.gateVisuals = visuals.Transform;
        gate.bouncableVisuals = panel.Transform;
        gate.gateCollider = Box(root, new Vector3(0f, HEIGHT * 0.5f, 0f), new Vector3(WIDTH, HEIGHT, 0.4f), ModelLayers.GATE);
        return root;
    }
}
