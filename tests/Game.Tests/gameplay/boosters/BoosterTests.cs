/*
 * Runs boosters through a started level. Each test opens a PickupScene, lays a booster ahead of
 * the squad with Booster, then either moves a character onto it with Touch or calls TryPickUp
 * directly, and reads the outcome from the squad, the booster's flags or the recorded cues.
 * Obstacle supplies obstacles that break on demand, so a test picks the moment a linked booster is
 * released. The scene has to exist before the helpers run, because Squad, Skins and Ahead read
 * static state of the started level.
 */
using System.Numerics;
using Corvel;
using Engine;
using Game.Tests.Gameplay.Gates;

namespace Game.Tests.Gameplay.Boosters;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class BoosterTests
{
    private static PlayerBehavior Squad => PickupScene.Squad;

    /// <summary>An obstacle the test breaks by hand.</summary>
    private sealed class BreakableObstacle : ObstacleBehavior
    {
        /// <summary>
        /// Raises the destruction notice directly, so no damage has to wear down the health given
        /// in Obstacle.
        /// </summary>
        public void Break() => RaiseObstacleDestroyed();
    }

    private static BreakableObstacle Obstacle(World world, Vector3 at)
    {
        var obstacle = new SceneObject(world, "Test Obstacle").AddComponent<BreakableObstacle>();
        // A booster linked to this obstacle is lifted by boosterHeight: from y 0 it ends at y 1.4.
        obstacle.Init(new ObstacleLevelData { id = "test", position = at, health = 5, boosterHeight = 1.4f });
        return obstacle;
    }

    /// <summary>
    /// T must be the behaviour that the skin id yields, or the cast throws. Without a position the
    /// booster lies at x 0, PickupScene.FAR ahead of the squad.
    /// </summary>
    private static T Booster<T>(string id, BoosterType type, OperationType op = OperationType.Plus, float value = 0f, string explicitId = "", int amount = 0, Vector3? at = null)
        where T : BoosterBehavior
    {
        var booster = (T)PickupScene.Skins.GetBooster(id)!;
        booster.Init(new BoosterLevelData
        {
            id = id,
            boosterType = type,
            operationType = op,
            numericalValue = value,
            explicitId = explicitId,
            charactersAmount = amount,
            position = at ?? new Vector3(0f, 0f, PickupScene.Ahead),
        });
        return booster;
    }

    [Fact]
    public void A_damage_booster_multiplies_the_damage_of_current_and_later_characters()
    {
        using var scene = new PickupScene();
        scene.Grow(2);
        var before = Squad.Characters[0].Damage;
        var booster = Booster<NumericalBoosterBehavior>("booster_damage", BoosterType.Damage, OperationType.Multiply, 2f);
        Assert.Equal("X2", booster.valueText!.Text);
        Assert.True(booster.positiveVisuals!.ActiveSelf);
        // Only character 0 is moved onto the booster, so the second character's doubled damage
        // shows that the effect reaches the whole squad.
        scene.Touch(booster.Transform.Position + new Vector3(0f, 0.9f, 0f), 0);
        Assert.Equal(before * 2f, Squad.Characters[0].Damage, 3);
        Assert.Equal(before * 2f, Squad.Characters[1].Damage, 3);
        // The third character joins after the pickup, so it can only get the factor from what the
        // squad has kept.
        scene.Grow(3);
        Assert.Equal(before * 2f, Squad.Characters[2].Damage, 3);
        Assert.Contains("sound:buff", scene.Cues);
    }

    [Fact]
    public void A_health_booster_heals_each_character_up_to_its_maximum_and_a_losing_one_sounds_as_a_loss()
    {
        using var scene = new PickupScene();
        scene.Grow(2);
        var max = Squad.Characters[0].Health!.MaxHealth;
        // With a maximum of 100 the hurt character goes from 100 to 50 and then to 75, while the
        // unhurt one would reach 125 and has to stop at 100.
        Squad.Characters[0].TakeDamage(max * 0.5f, Vector3.Zero);
        var heal = Booster<NumericalBoosterBehavior>("booster_health", BoosterType.Health, OperationType.Plus, max * 0.25f);
        Assert.True(heal.TryPickUp(Squad));
        Assert.Equal(max * 0.75f, Squad.Characters[0].CurrentHealth, 3);
        Assert.Equal(max, Squad.Characters[1].CurrentHealth, 3);

        // Dividing by 2 lowers the range, so the booster has to show its negative side and play
        // the debuff cue.
        var losing = Booster<NumericalBoosterBehavior>("booster_range", BoosterType.Range, OperationType.Divide, 2f, at: new Vector3(3f, 0f, PickupScene.Ahead));
        Assert.True(losing.negativeVisuals!.ActiveSelf);
        Assert.Equal("/2", losing.valueText!.Text);
        losing.TryPickUp(Squad);
        Assert.Contains("sound:debuff", scene.Cues);
    }

    [Fact]
    public void A_numerical_booster_of_a_gift_type_does_nothing()
    {
        using var scene = new PickupScene();
        var count = Squad.Characters.Count;
        var damage = Squad.DamageModifiers.Count;
        var booster = Booster<NumericalBoosterBehavior>("booster_damage", BoosterType.GiveCharacter, OperationType.Plus, 3f);
        // The pickup itself still succeeds; only the effect is absent, so neither the characters
        // nor the damage modifiers change in number.
        Assert.True(booster.TryPickUp(Squad));
        Assert.Equal(count, Squad.Characters.Count);
        Assert.Equal(damage, Squad.DamageModifiers.Count);
    }

    [Fact]
    public void A_booster_on_an_obstacle_cannot_be_touched_until_the_obstacle_breaks()
    {
        using var scene = new PickupScene();
        var at = new Vector3(0f, 0f, PickupScene.Ahead);
        var obstacle = Obstacle(scene.World, at);
        // The destruction event is static, so a booster hears of other obstacles too and must
        // react to its own alone. This second obstacle checks that.
        var other = Obstacle(scene.World, at + new Vector3(3f, 0f, 0f));
        var booster = Booster<NumericalBoosterBehavior>("booster_damage", BoosterType.Damage, OperationType.Plus, 5f, at: at);
        // With the flag off, the break only frees the booster to be touched; with it on, the
        // booster would fly to the squad by itself.
        booster.applyOnObstacleDestroyed = false;
        booster.LinkToObstacle(obstacle);
        Assert.Equal(1.4f, booster.Transform.Position.Y, 4);
        var before = Squad.DamageModifiers.Count;

        scene.Touch(booster.Transform.Position + new Vector3(0f, 0.9f, 0f), 0);
        Assert.Equal(before, Squad.DamageModifiers.Count);
        Assert.False(booster.CanBePickedUp);
        // The direct call bypasses physics, so the refusal has to come from the booster's own
        // state and not just from a disabled collider.
        Assert.False(booster.TryPickUp(Squad));

        other.Break(); // another obstacle's fall changes nothing
        Assert.Same(obstacle, booster.LinkedObstacle);

        obstacle.Break();
        Assert.Null(booster.LinkedObstacle);
        Assert.True(booster.boosterCollider!.Enabled);
        // Character 0 still stands on the booster from the first touch. Moving it 20 units aside
        // and running two frames ends that overlap, so the next touch is a new contact and exactly
        // one modifier is added.
        Squad.Characters[0].Transform.Position = new Vector3(20f, 0f, 0f);
        scene.Game.Frames(2);
        scene.Touch(booster.Transform.Position + new Vector3(0f, 0.9f, 0f), 0);
        Assert.Equal(before + 1, Squad.DamageModifiers.Count);
    }

    [Fact]
    public void A_self_applying_booster_flies_to_the_front_character_in_distance_over_twenty_seconds()
    {
        using var scene = new PickupScene();
        var front = Squad.GetFirstCharacter()!;
        var at = front.Transform.Position + new Vector3(0f, 0f, 20f);
        at.Y = 0f;
        var obstacle = Obstacle(scene.World, at);
        var booster = Booster<NumericalBoosterBehavior>("booster_damage", BoosterType.Damage, OperationType.Plus, 5f, at: at);
        booster.applyOnObstacleDestroyed = true;
        booster.LinkToObstacle(obstacle);
        // The obstacle lifts the booster; make it stand exactly 20 units from the character.
        booster.Transform.Position = new Vector3(at.X, front.Transform.Position.Y, at.Z);
        var before = Squad.DamageModifiers.Count;

        obstacle.Break();
        Assert.True(booster.IsFlying);
        Assert.False(booster.TryPickUp(Squad)); // on its way, it cannot be taken a second time
        // 20 units at 20 units a second give a flight of one second. 0.9 s is 54 frames, when
        // SineIn has covered 1 - cos(81°), about 0.84 of the way, leaving some 3.1 units.
        scene.Seconds(0.9f);
        Assert.True(booster.IsFlying);
        Assert.Equal(before, Squad.DamageModifiers.Count);
        var distance = Vector3.Distance(booster.Transform.Position, front.Transform.Position);
        Assert.True(distance < 20f * 0.5f, $"still {distance} away"); // SineIn: most of the way is covered late, but 0.9 s is well past half
        // Nine more frames bring the total to 1.05 s, just past arrival, which is when the
        // modifier is added.
        scene.Seconds(0.15f);
        Assert.False(booster.IsFlying);
        Assert.Equal(before + 1, Squad.DamageModifiers.Count);

        // The same pooled booster laid again on another obstacle flies again, and only when that one breaks.
        booster.Clear();
        var again = Obstacle(scene.World, at);
        booster.Init(booster.BoosterData!);
        booster.applyOnObstacleDestroyed = true;
        booster.LinkToObstacle(again);
        // The first obstacle breaks once more: a link that outlived Clear would start the flight
        // here.
        obstacle.Break();
        Assert.False(booster.IsFlying);
        again.Break();
        Assert.True(booster.IsFlying);
        // The lift is not undone this time, so the path may differ a little from 20 units; 1.5 s
        // leaves room for that.
        scene.Seconds(1.5f);
        Assert.False(booster.IsFlying);
        Assert.Equal(before + 2, Squad.DamageModifiers.Count);
    }

    [Fact]
    public void A_pooled_booster_flies_off_its_broken_obstacle_for_the_first_time_and_is_cleared_without_allocating()
    {
        using var scene = new PickupScene();
        // Each round one booster of its own, all laid first, so none has flown before.
        var boosters = new NumericalBoosterBehavior[1 + Allocations.Rounds];
        // Obstacles and boosters are paired by index, and each round uses up one pair.
        var obstacles = new BreakableObstacle[boosters.Length];
        for (var i = 0; i < boosters.Length; i++)
        {
            var at = new Vector3(i * 3f - 6f, 0f, PickupScene.Ahead + 10f);
            obstacles[i] = Obstacle(scene.World, at);
            boosters[i] = Booster<NumericalBoosterBehavior>("booster_damage", BoosterType.Damage, OperationType.Plus, 5f, at: at);
            boosters[i].applyOnObstacleDestroyed = true;
            boosters[i].LinkToObstacle(obstacles[i]);
        }
        // Were the pool to hand out one instance twice, a later round would measure a booster that
        // had already flown.
        Assert.Equal(boosters.Length, boosters.Distinct().Count());

        var next = 0;
        // The capacity is set beforehand so that Add never grows the list inside the measured
        // action.
        var flew = new List<bool>(boosters.Length);
        // Two more listeners of the obstacles: taking one of three out of an event makes a new invocation list.
        ObstacleCallback other = _ => { };
        ObstacleCallback another = _ => { };
        ObstacleBehavior.OnObstacleDestroyed += other;
        ObstacleBehavior.OnObstacleDestroyed += another;
        long allocated;
        try
        {
            // The outer lambda takes the next index and allocates the inner one, so a result of
            // zero is possible only if just the inner one is measured.
            allocated = Allocations.LeastOfFresh(() =>
            {
                var i = next++;
                return () =>
                {
                    obstacles[i].Break();
                    // The flight starts within Break, with no frame in between. The flag is stored
                    // and asserted later, which keeps assertions out of the measurement.
                    flew.Add(boosters[i].IsFlying);
                    boosters[i].Clear();
                };
            });
        }
        finally
        {
            // The event is static, so handlers left behind would carry over into later tests, even
            // when a round throws.
            ObstacleBehavior.OnObstacleDestroyed -= other;
            ObstacleBehavior.OnObstacleDestroyed -= another;
        }

        Assert.All(flew, Assert.True);
        Assert.All(boosters, b => Assert.False(b.IsFlying || b.IsInited || b.SceneObject.ActiveSelf));
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void With_nobody_left_a_self_applying_booster_stays_where_it_is_untouchable()
    {
        using var scene = new PickupScene();
        var at = new Vector3(0f, 0f, PickupScene.Ahead);
        var obstacle = Obstacle(scene.World, at);
        var booster = Booster<NumericalBoosterBehavior>("booster_damage", BoosterType.Damage, OperationType.Plus, 5f, at: at);
        booster.applyOnObstacleDestroyed = true;
        booster.LinkToObstacle(obstacle);
        var p = booster.Transform.Position;
        // The squad is emptied before the break, so the booster finds no front character to fly
        // to.
        Squad.Clear();

        obstacle.Break();
        scene.Seconds(0.5f);
        Assert.False(booster.IsFlying);
        Assert.Equal(p, booster.Transform.Position);
        // The collider stays off as well: a self-applying booster does not fall back to being
        // picked up by touch.
        Assert.False(booster.boosterCollider!.Enabled);
    }

    [Fact]
    public void A_character_booster_adds_exactly_its_displayed_character_into_the_next_slot()
    {
        using var scene = new PickupScene();
        var booster = Booster<ExplicitBoosterBehavior>("booster_character", BoosterType.GiveCharacter, explicitId: "marksman", amount: 3);
        var shown = booster.boosterCharacter!;
        Assert.Equal("x3", booster.amountText!.Text);
        Assert.Equal("Marksman", booster.displayNameText!.Text);
        Assert.True(shown.Transform.IsChildOf(booster.Transform));
        // While on display the character's own collider is off, so contacts go to the booster's
        // collider; it comes on once the character has joined.
        Assert.False(shown.characterCollider!.Enabled);
        Assert.True(booster.boosterCollider!.Enabled);
        var count = Squad.Characters.Count;

        scene.Touch(booster.Transform.Position + new Vector3(0f, 0.9f, 0f), 0);
        // The amount of 3 shows in the label, yet only the one displayed character joins.
        Assert.Equal(count + 1, Squad.Characters.Count);
        Assert.Same(shown, Squad.Characters[^1]);
        // The count before the pickup is the index of the next free position: a squad of one fills
        // characterPositions[1].
        Assert.Same(Squad.characterPositions[count], shown.FormationPosition);
        Assert.Null(shown.Transform.Parent);
        Assert.True(shown.characterCollider.Enabled);
        Assert.Null(booster.boosterCharacter);
        // By now the booster has cleared itself, and the character must survive that, having been
        // detached from it.
        scene.Seconds(1f);
        Assert.False(booster.IsInited);
        Assert.False(shown.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_character_booster_cleared_before_it_was_taken_returns_its_character_to_the_pool()
    {
        using var scene = new PickupScene();
        var booster = Booster<ExplicitBoosterBehavior>("booster_character", BoosterType.GiveCharacter, explicitId: "soldier", amount: 1);
        var shown = booster.boosterCharacter!;
        // Until it is taken the character belongs to the booster, so Clear has to deactivate and
        // unparent it too.
        booster.Clear();
        scene.Game.Frames(1);
        Assert.False(shown.SceneObject.ActiveSelf);
        Assert.Null(shown.Transform.Parent);
        Assert.False(booster.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_weapon_booster_switches_the_squads_gun_and_keeps_a_placement_for_the_gun()
    {
        using var scene = new PickupScene();
        var booster = Booster<WeaponBoosterBehavior>("booster_weapon", BoosterType.GiveWeapon, explicitId: "gun_minigun");
        var shown = booster.boostedGun!;
        Assert.True(shown.Transform.IsChildOf(booster.GunHolder));
        Assert.NotNull(WeaponPlacementData.Find(booster.WeaponPlacementData, "gun_minigun"));
        Assert.Equal("Minigun", booster.displayNameText!.Text);

        Assert.True(booster.TryPickUp(Squad));
        Assert.Equal("gun_minigun", Squad.GunId);
        // The gun on display is not the one the squad fires: the squad switches by id, and this
        // one is switched off and leaves the booster.
        Assert.False(shown.SceneObject.ActiveSelf);
        Assert.False(shown.Transform.IsChildOf(booster.Transform));
        Assert.False(booster.boosterCollider!.Enabled);
    }

    [Fact]
    public void A_missing_record_is_reported()
    {
        using var scene = new PickupScene();
        var booster = PickupScene.Skins.GetBooster("booster_damage")!;
        // A gate record is of the wrong type for a booster: Init logs an error instead of throwing
        // and leaves the booster uninitialised.
        booster.Init(new GateLevelData { id = "gate_damage" });
        Assert.Contains("You are trying to init BoosterBehavior with the wrong data!", scene.Game.Errors());
        Assert.False(booster.IsInited);
    }
}
