/*
 * Holds the built-in theme objects and the lookup that turns a level's theme text into one of
 * them. EnvironmentThemeBehavior calls Find with that text, falls back to Town with a warning when
 * the answer is null, and hands the theme on for painting. The objects are built once, when the
 * class is initialised, and are then shared: their fields stay writable, so a change to one shows
 * wherever that theme is used later.
 */
using Engine;

namespace Corvel;

/// <summary>
/// The environment themes a level can choose with its "theme" field: "town" (the default, also for an empty
/// field), "desert", "snow" and "night".
/// </summary>
public static class EnvironmentThemes
{
    /// <summary>
    /// Find compares these ids with the text in level data, so changing a value sends levels that
    /// still hold the old text to the town, with a warning.
    /// </summary>
    public const string TOWN = "town";
    public const string DESERT = "desert";
    public const string SNOW = "snow";
    public const string NIGHT = "night";

    /// <summary>
    /// Light, ambient, fog and window glow are not set here, so Town takes the defaults of
    /// EnvironmentTheme, such as fog from 60 to 160; changing those defaults changes this theme.
    /// </summary>
    public static readonly EnvironmentTheme Town = new()
    {
        id = TOWN,
        sky = new Color(0.53f, 0.74f, 0.92f),
        ground = ModelPalette.Grass,
        road = ModelPalette.Road,
        roadEdge = ModelPalette.RoadEdge,
        roadMark = ModelPalette.RoadMark,
        needles = ModelPalette.Leaves,
        crown = new Color(0.3f, 0.62f, 0.22f),
        trunk = ModelPalette.Trunk,
        rock = ModelPalette.Rock,
        walls = new Color(0.93f, 0.87f, 0.74f),
        roof = new Color(0.72f, 0.25f, 0.18f),
        tower = new Color(0.6f, 0.65f, 0.72f),
        windows = new Color(0.55f, 0.8f, 0.95f),
        stripes =
        [
            new(0.95f, 0.3f, 0.35f), new(1f, 0.6f, 0.15f), new(1f, 0.88f, 0.2f),
            new(0.35f, 0.85f, 0.4f), new(0.25f, 0.6f, 1f), new(0.6f, 0.35f, 0.95f),
        ],
    };

    /// <summary>
    /// Leaves windowGlow at its default black. ThemePainter derives some shades from these colours:
    /// pebbles take rock times 0.85, so the red of 0.8 becomes 0.68.
    /// </summary>
    public static readonly EnvironmentTheme Desert = new()
    {
        id = DESERT,
        sky = new Color(0.96f, 0.84f, 0.64f),
        ground = new Color(0.88f, 0.73f, 0.47f),
        road = new Color(0.45f, 0.39f, 0.34f),
        roadEdge = new Color(0.96f, 0.9f, 0.78f),
        roadMark = new Color(1f, 0.86f, 0.45f),
        needles = new Color(0.36f, 0.56f, 0.3f),
        crown = new Color(0.55f, 0.6f, 0.3f),
        trunk = new Color(0.55f, 0.38f, 0.22f),
        rock = new Color(0.8f, 0.52f, 0.34f),
        walls = new Color(0.9f, 0.74f, 0.54f),
        roof = new Color(0.78f, 0.5f, 0.32f),
        tower = new Color(0.84f, 0.66f, 0.46f),
        windows = new Color(0.35f, 0.55f, 0.62f),
        lightColor = new Color(1f, 0.93f, 0.8f),
        lightIntensity = 0.9f,
        ambient = new Color(0.5f, 0.45f, 0.4f),
        fogStart = 50f,
        fogEnd = 140f,
        stripes =
        [
            new(0.9f, 0.25f, 0.2f), new(1f, 0.55f, 0.1f), new(1f, 0.85f, 0.25f),
            new(0.15f, 0.75f, 0.7f), new(0.95f, 0.45f, 0.55f), new(0.55f, 0.3f, 0.2f),
        ],
    };

    /// <summary>
    /// Here windowGlow is set, and ThemePainter writes it as the emission of the window parts. A
    /// tower's roof ignores the roof colour and takes tower times 1.15, so the red of 0.7 becomes
    /// 0.805.
    /// </summary>
    public static readonly EnvironmentTheme Snow = new()
    {
        id = SNOW,
        sky = new Color(0.78f, 0.86f, 0.95f),
        ground = new Color(0.92f, 0.95f, 0.99f),
        road = new Color(0.33f, 0.36f, 0.43f),
        roadEdge = new Color(0.85f, 0.22f, 0.2f),
        roadMark = new Color(0.96f, 0.97f, 1f),
        needles = new Color(0.13f, 0.36f, 0.32f),
        crown = new Color(0.86f, 0.9f, 0.96f),
        trunk = new Color(0.38f, 0.27f, 0.2f),
        rock = new Color(0.6f, 0.66f, 0.74f),
        walls = new Color(0.56f, 0.36f, 0.24f),
        roof = new Color(0.95f, 0.96f, 1f),
        tower = new Color(0.7f, 0.74f, 0.82f),
        windows = new Color(1f, 0.85f, 0.5f),
        windowGlow = new Color(0.35f, 0.25f, 0.05f),
        lightColor = new Color(0.92f, 0.95f, 1f),
        lightIntensity = 0.8f,
        ambient = new Color(0.5f, 0.55f, 0.65f),
        fogStart = 45f,
        fogEnd = 130f,
        stripes =
        [
            new(0.3f, 0.7f, 1f), new(0.55f, 0.85f, 1f), new(0.85f, 0.45f, 0.95f),
            new(1f, 0.45f, 0.65f), new(0.4f, 0.4f, 0.95f), new(0.35f, 0.9f, 0.85f),
        ],
    };

    /// <summary>
    /// Has the dimmest light of the four, 0.6, and the closest fog, from 40 to 120.
    /// </summary>
    public static readonly EnvironmentTheme Night = new()
    {
        id = NIGHT,
        sky = new Color(0.05f, 0.07f, 0.17f),
        ground = new Color(0.15f, 0.2f, 0.24f),
        road = new Color(0.17f, 0.18f, 0.22f),
        roadEdge = new Color(0.98f, 0.78f, 0.22f),
        roadMark = new Color(0.98f, 0.88f, 0.45f),
        needles = new Color(0.1f, 0.3f, 0.24f),
        crown = new Color(0.12f, 0.34f, 0.26f),
        trunk = new Color(0.25f, 0.18f, 0.14f),
        rock = new Color(0.32f, 0.34f, 0.4f),
        walls = new Color(0.36f, 0.36f, 0.44f),
        roof = new Color(0.5f, 0.2f, 0.3f),
        tower = new Color(0.24f, 0.26f, 0.36f),
        windows = new Color(1f, 0.86f, 0.45f),
        windowGlow = new Color(0.9f, 0.7f, 0.25f),
        lightColor = new Color(0.7f, 0.78f, 1f),
        lightIntensity = 0.6f,
        ambient = new Color(0.32f, 0.34f, 0.48f),
        fogStart = 40f,
        fogEnd = 120f,
        stripes =
        [
            new(1f, 0.2f, 0.7f), new(0.2f, 0.95f, 1f), new(0.6f, 1f, 0.2f),
            new(1f, 0.9f, 0.2f), new(0.55f, 0.3f, 1f), new(1f, 0.45f, 0.15f),
        ],
    };

    /// <summary>
    /// Must stay below the four themes: static initialisers run in textual order, so placed above
    /// them this list would be filled with nulls and Find would fail on the first entry.
    /// </summary>
    public static IReadOnlyList<EnvironmentTheme> All { get; } = [Town, Desert, Snow, Night];

    /// <summary>The theme with this id (ordinal); an empty id is the town; an unknown one is null.</summary>
    public static EnvironmentTheme? Find(string? id)
    {
        if (string.IsNullOrEmpty(id)) return Town;
        for (var i = 0; i < All.Count; i++)
        {
            // Case and spaces count: "snow" finds Snow, while "Snow" or "snow " matches nothing.
            if (string.Equals(All[i].id, id, StringComparison.Ordinal)) return All[i];
        }
        // Null lets the caller tell an unknown name from an empty one, which already gave Town
        // above.
        return null;
    }
}
