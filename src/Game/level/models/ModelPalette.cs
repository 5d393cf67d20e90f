/*
 * Keeps the colours that the model builders share, so that one edit recolours every model using
 * the entry. Components run from 0 to 1, with an optional fourth for alpha. Builders also derive
 * shades by multiplying an entry, such as Grass * 0.95f for the second meadow strip, so changing a
 * base colour shifts its shades as well.
 */
using Engine;

namespace Corvel;

/// <summary>The colours of the level models. Helping and hurting signs differ in hue and in lightness (blue vs orange-red).</summary>
public static class ModelPalette
{
    public static readonly Color Skin = new(0.96f, 0.78f, 0.62f);
    public static readonly Color SquadUniform = new(0.18f, 0.42f, 0.92f);
    public static readonly Color SquadTrousers = new(0.12f, 0.22f, 0.5f);
    public static readonly Color SquadHelmet = new(0.22f, 0.36f, 0.2f);
    public static readonly Color EnemyUniform = new(0.78f, 0.16f, 0.14f);
    public static readonly Color EnemyTrousers = new(0.3f, 0.08f, 0.08f);
    public static readonly Color EnemyHelmet = new(0.12f, 0.12f, 0.12f);
    public static readonly Color Boots = new(0.15f, 0.12f, 0.1f);
    public static readonly Color GunMetal = new(0.22f, 0.23f, 0.26f);
    public static readonly Color GunDark = new(0.1f, 0.1f, 0.12f);
    public static readonly Color Wood = new(0.62f, 0.42f, 0.22f);
    public static readonly Color WoodDark = new(0.42f, 0.27f, 0.13f);
    /// <summary>
    /// The sign colours, from here to MoneyGift, carry an alpha of 0.55, while the other entries
    /// leave alpha out. Reusing one of them for a solid part would bring that alpha along.
    /// </summary>
    public static readonly Color Positive = new(0.1f, 0.4f, 0.95f, 0.55f);
    public static readonly Color Negative = new(1f, 0.5f, 0.1f, 0.55f);
    public static readonly Color WeaponGift = new(0.62f, 0.3f, 0.95f, 0.55f);
    public static readonly Color CharacterGift = new(0.2f, 0.85f, 0.45f, 0.55f);
    public static readonly Color MoneyGift = new(1f, 0.82f, 0.15f, 0.55f);
    public static readonly Color GateFrame = new(0.92f, 0.93f, 0.96f);
    public static readonly Color Road = new(0.27f, 0.28f, 0.31f);
    public static readonly Color RoadEdge = new(0.85f, 0.85f, 0.85f);
    public static readonly Color RoadMark = new(0.95f, 0.95f, 0.9f);
    public static readonly Color Grass = new(0.36f, 0.66f, 0.3f);
    public static readonly Color Leaves = new(0.2f, 0.55f, 0.25f);
    public static readonly Color Trunk = new(0.45f, 0.3f, 0.18f);
    public static readonly Color Rock = new(0.55f, 0.55f, 0.58f);
    public static readonly Color Concrete = new(0.7f, 0.7f, 0.68f);
    public static readonly Color Gold = new(1f, 0.78f, 0.1f);
    public static readonly Color Checker = new(0.08f, 0.08f, 0.08f);
}
