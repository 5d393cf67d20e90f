using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>
/// The drop service: a registry of item providers by drop type and the flight of each falling style. Destroyed
/// obstacles and killed enemies throw their items through <see cref="DropItem"/>.
/// </summary>
public static class Drop
{
    public const float SPAWN_SPREAD = 0.05f;
    public const float LANDING_MIN = 0.9f;
    public const float LANDING_MAX = 1.2f;
    public const float LANDING_LIFT = 0.1f;

    private static readonly List<IDropItem> dropItems = new();
    private static DropAnimation[] dropAnimations = [];
    private static World? world;

    public static IReadOnlyList<IDropItem> DropItems => dropItems;

    public static IReadOnlyList<DropAnimation> DropAnimations => dropAnimations;

    public static bool IsInitialised => world is not null;

    /// <summary>Takes the settings' animations, registers their custom items in order, then money for the wallet's currencies.</summary>
    public static void Initialise(DropableItemSettings? settings, World world)
    {
        if (dropItems.Count > 0) Unload();
        Drop.world = world;
        dropAnimations = settings?.dropAnimations ?? [];
        var custom = settings?.customDropItems ?? [];
        for (var i = 0; i < custom.Length; i++)
        {
            if (custom[i] is null) continue;
            custom[i].world ??= world;
            RegisterDropItem(custom[i]);
        }
        RegisterDropItem(new CurrencyDropItem(CurrencyController.IsInitialized ? CurrencyController.Currencies : []));
    }

    public static void RegisterDropItem(IDropItem item)
    {
        dropItems.Add(item);
        item.Initialise();
    }

    public static IDropItem? GetDropItem(DropableItemType type)
    {
        for (var i = 0; i < dropItems.Count; i++)
            if (dropItems[i].DropItemType == type) return dropItems[i];
        world?.Log.Error("Drop item of type " + type + " wasn't found.");
        return null;
    }

    public static DropAnimation? GetAnimation(DropFallingStyle style)
    {
        for (var i = 0; i < dropAnimations.Length; i++)
            if (dropAnimations[i] is not null && dropAnimations[i].fallStyle == style) return dropAnimations[i];
        world?.Log.Error("Drop falling style of type " + style + " wasn't found.");
        return null;
    }

    /// <summary>
    /// Makes the drop pools hold every item <paramref name="level"/>'s obstacles and enemies can throw, while it is
    /// laid (the items of the level before have gone back by then), so that nothing is made in play; gives how many
    /// items that is.
    /// </summary>
    public static int Reserve(LevelData level)
    {
        var counts = new Dictionary<Pool, int>();
        var kinds = LevelObjectKinds.Placed;
        for (var k = 0; k < kinds.Count; k++) Count(kinds[k].Placed(level), counts);
        var total = 0;
        foreach (var (pool, count) in counts)
        {
            pool.CreatePoolObjects(count);
            total += count;
        }
        return total;
    }

    private static void Count(IReadOnlyList<AbstractLevelData> records, Dictionary<Pool, int> counts)
    {
        for (var i = 0; i < records.Count; i++)
        {
            if (records[i] is not AbstractLevelDataWithDrop record || record.dropType == DropableItemType.None || record.dropItemsCount <= 0) continue;
            var data = DropData.From(record);
            for (var p = 0; p < dropItems.Count; p++)
            {
                if (dropItems[p].DropItemType != data.dropType || dropItems[p].GetPool(data) is not { } pool) continue;
                counts[pool] = (counts.TryGetValue(pool, out var c) ? c : 0) + record.dropItemsCount;
                break;
            }
        }
    }

    /// <summary>Throws one item from <paramref name="spawnPosition"/> and returns it; none when it cannot be thrown.</summary>
    public static IDropableItem? DropItem(DropData dropData, Vector3 spawnPosition, Vector3 rotation, DropFallingStyle fallingStyle, float availableToPickDelay, bool rewarded)
    {
        var random = world?.Random;
        if (random is null) return null;
        var provider = GetDropItem(dropData.dropType);
        if (provider is null) return null;
        var animation = GetAnimation(fallingStyle);
        if (animation is null) return null;
        var obj = provider.GetDropObject(dropData);
        if (obj is null) return null;
        var item = obj.GetComponent<IDropableItem>();
        if (item is null)
        {
            obj.SetActive(false);
            world?.Log.Error("The drop object " + obj.Name + " carries no dropped item behaviour.");
            return null;
        }
        item.IsRewarded = rewarded;

        var jitter = random.InsideUnitSphere() * SPAWN_SPREAD;
        obj.Transform.Position = new Vector3(spawnPosition.X + jitter.X, spawnPosition.Y + animation.offsetY, spawnPosition.Z + jitter.Z);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.Rotation = Mathf.Euler(rotation);
        obj.SetActive(true);

        var distance = random.Range(LANDING_MIN * animation.radius, LANDING_MAX * animation.radius);
        var angle = random.Range(0f, MathF.PI * 2f);
        var landing = new Vector3(spawnPosition.X + MathF.Cos(angle) * distance, spawnPosition.Y + LANDING_LIFT, spawnPosition.Z + MathF.Sin(angle) * distance);

        item.Initialise(dropData, availableToPickDelay, ignoreCollector: false);
        item.Throw(landing, animation.fallAnimationCurve, animation.fallYAnimationCurve, animation.fallTime);
        return item;
    }

    /// <summary>Unloads every provider in order and forgets them.</summary>
    public static void Unload()
    {
        for (var i = 0; i < dropItems.Count; i++) dropItems[i].Unload();
        dropItems.Clear();
    }

    /// <summary>Forgets everything (cold restart, tests).</summary>
    public static void UnloadStatic()
    {
        dropItems.Clear();
        dropAnimations = [];
        world = null;
    }
}
