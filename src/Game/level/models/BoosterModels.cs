using System.Numerics;
using Engine;
using Engine.Rendering;
using static Corvel.ModelParts;

namespace Corvel;

/// <summary>Boosters: a hovering token on a glowing ring, coloured by what it gives, with a "Label" anchor above.</summary>
public static class BoosterModels
{
    public const string NUMERICAL = "BoosterNumerical";
    public const string CHARACTER = "BoosterCharacter";
    public const string WEAPON = "BoosterWeapon";

    public static void Register(TemplateLibrary library)
    {
        library.Register(new Template(NUMERICAL, (w, p) => Token(w, p, NUMERICAL)));
        library.Register(new Template(CHARACTER, (w, p) => Token(w, p, CHARACTER)));
        library.Register(new Template(WEAPON, (w, p) => Token(w, p, WEAPON)));
    }

    private static SceneObject Token(World world, Transform? parent, string name)
    {
        var root = Root(world, parent, name);
        var color = name switch
        {
            CHARACTER => ModelPalette.CharacterGift.WithAlpha(1f),
            WEAPON => ModelPalette.WeaponGift.WithAlpha(1f),
            _ => new Color(0.1f, 0.4f, 0.95f),
        };
        Part(root, "Ring", MeshKind.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(1.1f, 0.08f, 1.1f), color.WithAlpha(0.5f));
        var visuals = Anchor(root, "Visuals", new Vector3(0f, 0.9f, 0f));
        switch (name)
        {
            case CHARACTER:
                Part(visuals, "Figure", MeshKind.Capsule, Vector3.Zero, new Vector3(0.6f, 0.8f, 0.6f), color);
                Part(visuals, "FigureHead", MeshKind.Sphere, new Vector3(0f, 0.55f, 0f), new Vector3(0.3f), ModelPalette.Skin);
                break;
            case WEAPON:
                Part(visuals, "Crate", MeshKind.Cube, Vector3.Zero, new Vector3(0.8f, 0.5f, 0.5f), color);
                Anchor(visuals, "WeaponHolder", new Vector3(0f, 0.4f, 0f));
                break;
            default:
                Part(visuals, "Orb", MeshKind.Sphere, Vector3.Zero, new Vector3(0.7f), color);
                break;
        }
        Anchor(root, "Label", new Vector3(0f, 1.9f, 0f));
        BoosterBehavior booster = name switch
        {
            CHARACTER => root.AddComponent<ExplicitBoosterBehavior>(),
            WEAPON => root.AddComponent<WeaponBoosterBehavior>(),
            _ => root.AddComponent<NumericalBoosterBehavior>(),
        };
        booster.boosterCollider = Sphere(root, new Vector3(0f, 0.9f, 0f), 0.8f, ModelLayers.BOOSTER);
        return root;
    }
}
