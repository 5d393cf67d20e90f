/*
 * Reads the drop settings from JSON and reports bad records without rejecting them. Load turns
 * missing arrays into empty ones and passes on to Resolve, which gives each item its world and
 * template and then checks the flight animations. Records that fail a check stay in the arrays, so
 * Drop skips null entries itself when it registers items and looks up animations.
 */
using Engine;

namespace Corvel;

/// <summary>The drop system's data asset: the item providers beyond money, and how the items of each falling style fly.</summary>
public sealed class DropableItemSettings
{
    public const string FILE = "drops/DropableItemSettings.json";

    public CustomDropItem[] customDropItems = [];
    public DropAnimation[] dropAnimations = [];

    /// <summary>Reads and checks the settings; every breach goes into <paramref name="report"/>, and none ever throws.</summary>
    public static DropableItemSettings? Load(string contentRoot, World world, ContentReport report)
    {
        var settings = ContentJson.Read<DropableItemSettings>(contentRoot, FILE, report);
        // Without settings, Drop.Initialise registers money alone and has no animations, so
        // DropItem throws nothing.
        if (settings is null) return null;
        // Resolve reads the Length of both arrays, so a null left by the file would throw there.
        settings.customDropItems ??= [];
        settings.dropAnimations ??= [];
        settings.Resolve(world, report);
        return settings;
    }

    /// <summary>Binds the item templates by name and checks every record.</summary>
    public void Resolve(World world, ContentReport report)
    {
        for (var i = 0; i < customDropItems.Length; i++)
        {
            var item = customDropItems[i];
            var record = $"customDropItems[{i}]";
            if (item is null)
            {
                report.Add(FILE, record, "the entry is empty");
                continue;
            }
            item.world = world;
            if (item.dropableItemType == DropableItemType.None) report.Add(FILE, record, "the drop type must be Money or Heal, not None");
            // A template that is already set is kept; the name is looked up only when there is
            // none.
            item.dropTemplate ??= world.Templates.Find(item.dropTemplateName);
            if (item.dropTemplate is null) report.Add(FILE, record, $"the drop template '{item.dropTemplateName}' is not a known model");
        }
        var seen = new HashSet<DropFallingStyle>();
        for (var i = 0; i < dropAnimations.Length; i++)
        {
            var animation = dropAnimations[i];
            var record = $"dropAnimations[{i}]";
            if (animation is null)
            {
                report.Add(FILE, record, "the entry is empty");
                continue;
            }
            // Add returns false for a repeated style. Drop.GetAnimation searches from the front,
            // so of two Default records the second is never returned.
            if (!seen.Add(animation.fallStyle)) report.Add(FILE, record, $"the falling style {animation.fallStyle} is given twice; only the first one is used");
            // The negated comparison also catches NaN, for which fallTime <= 0 would be false.
            if (!(animation.fallTime > 0f) || !float.IsFinite(animation.fallTime)) report.Add(FILE, record, "the fall time must be a positive number of seconds");
            if (!(animation.radius >= 0f) || !float.IsFinite(animation.radius)) report.Add(FILE, record, "the landing radius must not be negative");
            if (!float.IsFinite(animation.offsetY)) report.Add(FILE, record, "the start height must be a number");
            if (animation.fallAnimationCurve is not { Length: > 0 }) report.Add(FILE, record, "the horizontal flight needs a curve with at least one key");
            if (animation.fallYAnimationCurve is not { Length: > 0 }) report.Add(FILE, record, "the vertical flight needs a curve with at least one key");
        }
        // With only Default recorded, Bonus is reported here; a throw in that style finds no
        // animation and gives no item.
        foreach (var style in Enum.GetValues<DropFallingStyle>())
            if (!seen.Contains(style)) report.Add(FILE, "dropAnimations", $"there is no animation for the falling style {style}");
    }
}
