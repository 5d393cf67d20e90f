/*
 * Runs item drops through whole game scenes: loading the shipped settings, reserving, throwing,
 * landing, pickup and clearing. The Throw helper sends an item through the static Drop service,
 * and the tests then read the returned behaviour, its pool, the currency balance or the cues the
 * scene recorded. Drop, PoolManager and GameController are reached statically, so a GameplayScene
 * has to be built before anything is thrown. The last two tests build no scene, because they work
 * on DropData values alone.
 */
using System.Numerics;
using Corvel;
using Engine;

namespace Corvel.Tests.Gameplay.Drops;

/// <summary>
/// xUnit doesn't run classes of one collection in parallel with each other, which matters here
/// because the services under test are static and shared.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class DropTests
{
    /// <summary>
    /// Ground-level origin of the throws; landing height and distance are measured from it.
    /// </summary>
    private static readonly Vector3 At = new(0f, 0f, GameplayScene.FAR);

    /// <summary>
    /// Drop.DropItem returns null for an unknown type or falling style, and a null would pass this
    /// cast and fail only where the caller uses it. Tests of those cases therefore call DropItem
    /// directly.
    /// </summary>
    private static ItemDropBehaviour Throw(DropableItemType type, int amount, Vector3 from) =>
        (ItemDropBehaviour)Drop.DropItem(new DropData(type, CurrencyType.Money, amount), from, Vector3.Zero, DropFallingStyle.Default, -1f, false)!;

    [Fact]
    public void The_shipped_drop_settings_read_clean_with_both_falling_styles()
    {
        using var scene = new GameplayScene(startLevel: false);
        var report = new ContentReport();
        var settings = DropableItemSettings.Load(scene.World.Content.Root, scene.World, report);

        Assert.True(report.IsClean, string.Join("; ", report.Issues));
        Assert.NotNull(settings);
        Assert.Contains(settings!.dropAnimations, a => a.fallStyle == DropFallingStyle.Default);
        Assert.Contains(settings.dropAnimations, a => a.fallStyle == DropFallingStyle.Bonus);
        // Assert.Single returns the only element, so an empty list or a second custom item fails
        // here as well as a wrong type.
        Assert.Equal(DropableItemType.Heal, Assert.Single(settings.customDropItems).dropableItemType);
    }

    [Fact]
    public void The_game_scene_runs_the_drop_service_with_heal_then_money_and_releases_it_with_the_scene()
    {
        using var scene = new GameplayScene(startLevel: false);
        // The order is part of the check, and the index 0 below relies on it.
        Assert.Equal([DropableItemType.Heal, DropableItemType.Money], Drop.DropItems.Select(d => d.DropItemType).ToArray());
        // Held in a local because the service's list is empty after the teardown, while the item's
        // own Pool still has to be inspected.
        var heal = (CustomDropItem)Drop.DropItems[0];
        Assert.IsType<HealDropBehaviour>(Throw(DropableItemType.Heal, 1, At));
        // Shows that the pool existed, so the HasPool check at the end proves a release and not a
        // pool that was never made.
        Assert.True(PoolManager.HasPool(DropModels.HEAL_ITEM));

        GameController.Instance!.SceneObject.Destroy();
        scene.Frames(1);

        Assert.Empty(Drop.DropItems);
        Assert.Null(heal.Pool);
        Assert.False(PoolManager.HasPool(DropModels.HEAL_ITEM));
    }

    [Fact]
    public void A_laid_level_has_every_item_its_obstacles_and_enemies_can_throw_made_already()
    {
        using var scene = new GameplayScene(startLevel: false);
        var level = new LevelData
        {
            obstaclesData = { new ObstacleLevelData { dropType = DropableItemType.Money, dropItemsCount = 30 } },
            enemiesData =
            {
                new EnemyLevelData { dropType = DropableItemType.Money, dropItemsCount = 25 },
                new EnemyLevelData { dropType = DropableItemType.Heal, dropItemsCount = 7 },
                new EnemyLevelData { dropType = DropableItemType.None, dropItemsCount = 50 },
            },
        };
        // Counts of one type add up over obstacles and enemies: 30 + 25 = 55 coins, and 7 heal
        // items. The None record asks for 50 of nothing and must not upset the reservation.
        Drop.Reserve(level);

        var money = Drop.DropItems.Single(d => d.DropItemType == DropableItemType.Money).GetPool(new DropData(DropableItemType.Money, CurrencyType.Money, 1))!;
        var heal = ((CustomDropItem)Drop.DropItems.Single(d => d.DropItemType == DropableItemType.Heal)).Pool!;
        // Lower bounds only, since a pool may hold more than the level asked for.
        Assert.True(money.pooledObjects.Count >= 55, $"{money.pooledObjects.Count} coins");
        Assert.True(heal.pooledObjects.Count >= 7, $"{heal.pooledObjects.Count} heal items");

        var coins = money.pooledObjects.Count;
        // No frame runs and nothing is given back between these throws, so all 55 coins are out at
        // once. An unchanged pool size means none had to be made on the way.
        for (var i = 0; i < 55; i++) Throw(DropableItemType.Money, 1, At);
        Assert.Equal(coins, money.pooledObjects.Count);
    }

    [Fact]
    public void A_thrown_item_lands_within_its_radius_and_cannot_be_touched_in_flight()
    {
        using var scene = new GameplayScene();
        var animation = Drop.GetAnimation(DropFallingStyle.Default)!;
        var item = Throw(DropableItemType.Money, 5, At);
        Assert.True(item.IsFlying);
        Assert.False(item.IsTakeable);
        // No frame has passed since the throw, so the item still hangs at its starting height.
        Assert.Equal(At.Y + animation.offsetY, item.Transform.Position.Y, 3);

        // A soldier waiting where it flies cannot take it before it lands.
        var soldier = scene.Soldier(10f, item.Transform.Position);
        scene.Seconds(animation.fallTime * 0.5f);
        Assert.False(item.IsPicked);
        // Removed before the landing, otherwise this soldier could take the item once it becomes
        // takeable and spoil the checks below.
        soldier.Clear();

        // Together with the half above this makes 1.5 fall times, enough to be past the landing.
        scene.Seconds(animation.fallTime);
        Assert.False(item.IsFlying);
        Assert.True(item.IsTakeable);
        var p = item.Transform.Position;
        var distance = new Vector2(p.X - At.X, p.Z - At.Z).Length();
        // Distance on the ground plane only; height is checked separately. A radius of 2 would
        // allow 1.74 to 2.46, with 0.06 of that as tolerance at either end.
        Assert.InRange(distance, 0.9f * animation.radius - 0.06f, 1.2f * animation.radius + 0.06f);
        Assert.Equal(At.Y + Drop.LANDING_LIFT, p.Y, 3);
    }

    [Fact]
    public void An_item_touched_by_two_characters_in_one_step_pays_once()
    {
        using var scene = new GameplayScene();
        var item = Throw(DropableItemType.Money, 7, At);
        scene.Seconds(1.5f);
        Assert.True(item.IsTakeable);
        // Read after the landing and before the soldiers arrive, so the difference is this pickup
        // alone.
        var money = CurrencyController.Get(CurrencyType.Money);

        var at = item.Transform.Position;
        scene.Soldier(10f, at);
        // The second soldier stands on the same spot, so both touch the item together. Paying per
        // touch would add 14 instead of 7.
        scene.Soldier(10f, at);
        scene.Seconds(0.6f);

        Assert.Equal(money + 7, CurrencyController.Get(CurrencyType.Money));
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Empty(scene.Game.Errors());
    }

    /// <summary>
    /// With an amount of 0 the health stays as it was, yet the sound cue is still expected.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void A_heal_item_heals_the_squad_and_always_plays_the_heal_sound(int amount)
    {
        using var scene = new GameplayScene();
        var squad = PlayerBehavior.Instance!;
        var front = squad.GetFirstCharacter()!;
        // Taking 5 first leaves room for the 3 healed, so the result stays below the starting
        // health and no upper limit can hide a wrong amount.
        front.TakeDamage(5f, Vector3.Zero);
        var before = front.CurrentHealth;

        var item = Throw(DropableItemType.Heal, amount, At);
        Assert.IsType<HealDropBehaviour>(item);
        item.Pick(front, true);
        scene.Seconds(0.4f);

        Assert.Equal(before + amount, front.CurrentHealth);
        var heal = Assert.Single(scene.Cues, c => c.Name == "heal");
        Assert.Equal(ItemDropBehaviour.HEAL_VOLUME, heal.Volume);
    }

    [Fact]
    public void Items_leave_the_road_when_the_squad_is_cleared()
    {
        using var scene = new GameplayScene();
        var items = new[] { Throw(DropableItemType.Money, 1, At), Throw(DropableItemType.Money, 1, At), Throw(DropableItemType.Heal, 1, At) };
        items[1].DisableItem(); // taken before the clear
        PlayerBehavior.Instance!.Clear();

        Assert.All(items, item => Assert.False(item.SceneObject.ActiveSelf));
        Assert.All(items, item => Assert.DoesNotContain(item, MovementManager.OppositeMovers));
        // The item disabled earlier must be counted off once only; a second subtraction during the
        // clear would leave the count below zero.
        Assert.Equal(0, ItemDropBehaviour.OnRoadCount);

        // The squad goes on listening after a clear.
        var later = Throw(DropableItemType.Money, 1, At);
        Assert.True(later.SceneObject.ActiveSelf);
        PlayerBehavior.Instance.Clear();
        Assert.False(later.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Putting_items_on_the_road_and_taking_them_off_allocates_nothing_once_warm()
    {
        using var scene = new GameplayScene();
        var items = new ItemDropBehaviour[40];
        for (var i = 0; i < items.Length; i++) items[i] = Throw(DropableItemType.Money, 1, At);
        var data = new DropData(DropableItemType.Money, CurrencyType.Money, 1);
        void Cycle()
        {
            for (var i = 0; i < items.Length; i++) items[i].Initialise(data, -1f, ignoreCollector: false);
            for (var i = 0; i < items.Length; i++) items[i].DisableItem();
        }

        // An unmeasured first pass, so that whatever is set up on first use doesn't count. Each
        // pass puts the 40 items on the road and takes them off again.
        Cycle();
        Assert.Equal(0L, Allocations.LeastOf(() =>
        {
            for (var n = 0; n < 10; n++) Cycle();
        }));
    }

    [Fact]
    public void Unknown_drop_types_and_falling_styles_are_reported_and_nothing_is_thrown()
    {
        using var scene = new GameplayScene();
        // No custom items and only the Default style: Heal is then unknown as a type, while Money
        // is found and fails later, on the missing Bonus style. The two messages below show which
        // lookup stopped each throw.
        var settings = new DropableItemSettings { dropAnimations = [new DropAnimation { fallStyle = DropFallingStyle.Default }] };
        Drop.Initialise(settings, scene.World);

        Assert.Null(Drop.DropItem(new DropData(DropableItemType.Heal, CurrencyType.Money, 1), At, Vector3.Zero, DropFallingStyle.Default, -1f, false));
        Assert.Null(Drop.DropItem(new DropData(DropableItemType.Money, CurrencyType.Money, 1), At, Vector3.Zero, DropFallingStyle.Bonus, -1f, false));

        Assert.Equal(["Drop item of type Heal wasn't found.", "Drop falling style of type Bonus wasn't found."], scene.Game.Errors());
        Assert.Empty(GameplayScene.ActiveDrops());
        scene.Game.Log.Clear();
    }

    /// <summary>
    /// The cut goes towards zero, so -1.5 gives -1 where rounding down would give -2. NaN becomes
    /// 0, and 3e9, which is above the int range, stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(4f, 4)]
    [InlineData(0.99f, 0)]
    [InlineData(-1.5f, -1)]
    [InlineData(float.NaN, 0)]
    [InlineData(3e9f, int.MaxValue)]
    public void Drop_values_are_cut_to_whole_numbers(float value, int amount) => Assert.Equal(amount, DropData.TruncatedAmount(value));

    [Fact]
    public void An_object_makes_the_data_of_its_drops_again_only_when_its_record_changed()
    {
        var record = new EnemyLevelData { dropType = DropableItemType.Money, dropCurrencyType = CurrencyType.Money, dropItemValue = 2.9f };
        var made = DropData.From(record, null);
        Assert.Same(made, DropData.From(record, made));

        // The carried amount goes from 2 (2.9 cut) to 4. The change must give a new object,
        // because thrown items may still hold the earlier one.
        record.dropItemValue = 4f;
        var changed = DropData.From(record, made);
        Assert.NotSame(made, changed);
        Assert.Equal((DropableItemType.Money, CurrencyType.Money, 4), (changed.dropType, changed.currencyType, changed.amount));
        Assert.Equal(2, made.amount); // items already thrown keep what they carry
        // Only the type differs now, so a comparison of amounts alone would wrongly return the
        // previous data.
        record.dropType = DropableItemType.Heal;
        Assert.Equal(DropableItemType.Heal, DropData.From(record, changed).dropType);
    }
}
