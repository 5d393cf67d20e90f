/*
 * Builds the three booster templates through one method, Token, which picks colour, shapes and
 * behaviour by the template name. The ring, the label anchor, the particle and the collider are
 * common; the switch adds what differs. Each branch leaves its behaviour in a shared base
 * variable, and the common references are set on it after the switch. The parts sit around a point
 * 0.9 above the road, which the visuals, the pickup burst and the collider share.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Corvel.ModelParts;

namespace Corvel;

/// <summary>
/// Boosters: a glowing ring on the road with the gift above it. A numerical booster shows a blue orb with a
/// plus when it helps and an orange cube with a minus when it hurts, with its value written above; a character
/// booster stands the real character on the ring; a weapon booster shows the gun on a crate.
/// </summary>
public static class BoosterModels
{
    /// <summary>
    /// These names are template names and also the cases Token switches on. A new name without its
    /// own case would be built as a numerical booster.
    /// </summary>
    public const string NUMERICAL = "BoosterNumerical";
    public const string CHARACTER = "BoosterCharacter";
    public const string WEAPON = "BoosterWeapon";

    /// <summary>
    /// Text heights; other builders in this class pass them to Text, and the weapon name enlarges
    /// NAME_HEIGHT by 1.3 to 0.416.
    /// </summary>
    public const float VALUE_HEIGHT = 0.7f;
    public const float NAME_HEIGHT = 0.32f;

    private static readonly Color Helping = new(0.1f, 0.45f, 1f);
    private static readonly Color Hurting = new(1f, 0.5f, 0.1f);

    public static void Register(TemplateLibrary library)
    {
        library.Register(new Template(NUMERICAL, (w, p) => Token(w, p, NUMERICAL)));
        library.Register(new Template(CHARACTER, (w, p) => Token(w, p, CHARACTER)));
        library.Register(new Template(WEAPON, (w, p) => Token(w, p, WEAPON)));
    }

    private static SegmentText Text(SceneObject parent, string name, Vector3 localPosition, float height)
    {
        var obj = Anchor(parent, name, localPosition);
        var text = obj.AddComponent<SegmentText>();
        text.height = height;
        text.Color = Color.White;
        return text;
    }

    /// <summary>
    /// Prepares a burst that stays quiet until something plays it: PlayOnEnable is off and the
    /// steady rate is 0, so the 18 particles of the burst are the whole effect. The limit of 24
    /// leaves room for one burst but not for two overlapping ones.
    /// </summary>
    private static ParticleSystem PickUpParticle(SceneObject root, Color color)
    {
        var obj = Anchor(root, "PickUpParticle", new Vector3(0f, 0.9f, 0f));
        var particle = obj.AddComponent<ParticleSystem>();
        particle.Settings = new ParticleSettings
        {
            Duration = 0.4f,
            PlayOnEnable = false,
            MaxParticles = 24,
            RateOverTime = 0f,
            Bursts = [new ParticleBurst { Count = 18 }],
            StartLifetime = new ParticleRange(0.3f, 0.6f),
            StartSpeed = new ParticleRange(2f, 4.5f),
            StartSize = new ParticleRange(0.1f, 0.22f),
            StartColor = new ParticleColorRange(color, Color.White),
            Shape = ParticleShapeType.Sphere,
            Radius = 0.4f,
            Drag = 1.5f,
            BlendMode = ParticleBlendMode.Additive,
        };
        return particle;
    }

    /// <summary>
    /// Assembles one booster. The name must be one of the constants above, since it decides both
    /// the colour and the behaviour.
    /// </summary>
    private static SceneObject Token(World world, Transform? parent, string name)
    {
        var root = Root(world, parent, name);
        // The gift colours are made opaque here because the crate and the burst use them as they
        // are; the ring sets its own alpha of 0.5.
        var color = name switch
        {
            CHARACTER => ModelPalette.CharacterGift.WithAlpha(1f),
            WEAPON => ModelPalette.WeaponGift.WithAlpha(1f),
            _ => Helping,
        };
        Part(root, "Ring", MeshKind.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(1.1f, 0.08f, 1.1f), color.WithAlpha(0.5f));
        var visuals = Anchor(root, "Visuals", new Vector3(0f, 0.9f, 0f));
        // The label stands 1.1 above the visuals, so texts placed at zero are 2.0 above the road.
        var label = Anchor(visuals, "Label", new Vector3(0f, 1.1f, -0.2f));
        BoosterBehavior booster;
        switch (name)
        {
            case CHARACTER:
                {
                    var explicitBooster = root.AddComponent<ExplicitBoosterBehavior>();
                    explicitBooster.applyOnObstacleDestroyed = true; // a soldier freed from a crate runs to the squad
                    // The amount stands above the name: 2.5 against 1.95 above the road.
                    explicitBooster.amountText = Text(label, "Amount", new Vector3(0f, 0.5f, 0f), VALUE_HEIGHT);
                    explicitBooster.displayNameText = Text(label, "Name", new Vector3(0f, -0.05f, 0f), NAME_HEIGHT);
                    booster = explicitBooster;
                    break;
                }
            case WEAPON:
                {
                    // The crate is 0.5 tall and centred 0.4 below the visuals, so its top is at
                    // -0.15; the holder at 0.05 keeps the gun's origin 0.2 above it.
                    Part(visuals, "Crate", MeshKind.Cube, new Vector3(0f, -0.4f, 0f), new Vector3(0.8f, 0.5f, 0.5f), color);
                    var holder = Anchor(visuals, "WeaponHolder", new Vector3(0f, 0.05f, 0f));
                    var weapon = root.AddComponent<WeaponBoosterBehavior>();
                    weapon.gunHolder = holder.Transform;
                    weapon.displayNameText = Text(label, "Name", Vector3.Zero, NAME_HEIGHT * 1.3f);
                    booster = weapon;
                    break;
                }
            default:
                {
                    // Both shapes are built at the same point and both are handed to the
                    // behaviour, so showing the two at once would make them overlap.
                    var positive = Part(visuals, "PositiveOrb", MeshKind.Sphere, Vector3.Zero, new Vector3(0.7f), Helping);
                    // The bars are children of the orb and take its scale of 0.7: a length of 0.6
                    // becomes 0.42. They sit at z -0.5, on the surface of the sphere at its front.
                    Part(positive, "Plus", MeshKind.Cube, new Vector3(0f, 0f, -0.5f), new Vector3(0.6f, 0.16f, 0.1f), Color.White);
                    Part(positive, "PlusVertical", MeshKind.Cube, new Vector3(0f, 0f, -0.5f), new Vector3(0.16f, 0.6f, 0.1f), Color.White);
                    // The cube is turned 45 degrees to stand on a corner like a diamond. The minus
                    // is its child, so it is turned back by 45 to lie level, and 0.7 times the
                    // cube's 0.6 gives the same 0.42 length as the plus.
                    var negative = Part(visuals, "NegativeCube", MeshKind.Cube, Vector3.Zero, new Vector3(0.6f), Hurting, new Vector3(0f, 0f, 45f));
                    Part(negative, "Minus", MeshKind.Cube, new Vector3(0f, 0f, -0.55f), new Vector3(0.7f, 0.18f, 0.1f), new Color(0.15f, 0.08f, 0.02f), new Vector3(0f, 0f, -45f));
                    var numerical = root.AddComponent<NumericalBoosterBehavior>();
                    numerical.positiveVisuals = positive;
                    numerical.negativeVisuals = negative;
                    numerical.valueText = Text(label, "Value", Vector3.Zero, VALUE_HEIGHT);
                    booster = numerical;
                    break;
                }
        }
        // Shared wiring for the three behaviours; a new case must assign booster before reaching
        // this point, or the code does not compile.
        booster.visuals = visuals.Transform;
        booster.pickUpParticle = PickUpParticle(root, color);
        // With radius 0.8 around height 0.9, the sphere reaches from 0.1 to 1.7 above the road.
        booster.boosterCollider = Sphere(root, new Vector3(0f, 0.9f, 0f), 0.8f, ModelLayers.BOOSTER);
        return root;
    }
}
