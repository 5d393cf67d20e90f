/*
 * Checks the squad as a whole: formation slots, deaths, stat modifiers, shooting, gun changes and
 * clearing. Each test starts a level through GameSceneFixture, which must come first because the
 * squad is read from the static PlayerBehavior.Instance and new characters come from the level's
 * skins manager. The tests then grow the squad, register modifiers or kill characters, and compare
 * the characters with the slots and stats the squad holds. Frames are run by hand where movement
 * or firing needs time to pass.
 */
using System.Numerics;
using Corvel;
using Corvel.Upgrades;
using Game.Tests.Startup;

namespace Game.Tests.Gameplay.Squad;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class PlayerBehaviorTests
{
    /// <summary>
    /// Needs a running level: with no skins manager this throws instead of returning null.
    /// </summary>
    private static CharacterBehavior NewCharacter() =>
        LevelController.SkinsManager!.GetDefaultCharacter(CharacterType.Humanoid)!;

    private static PlayerBehavior Squad => PlayerBehavior.Instance!;

    /// <summary>
    /// Adds default characters until the squad holds count. It never removes any, so a count at or
    /// below the present size does nothing.
    /// </summary>
    private static void Grow(int count)
    {
        while (Squad.Characters.Count < count) Squad.AddCharacter(NewCharacter());
    }

    [Fact]
    public void Characters_beyond_the_slots_get_new_slots_each_half_a_unit_behind_the_last()
    {
        using var game = GameSceneFixture.StartedLevel(clearPickables: true);
        var slots = Squad.characterPositions;
        var authored = slots.Count;
        // Filling the authored slots exactly must create none. The slots variable is the squad's
        // live list, so its count shows growth later on.
        Grow(authored);
        Assert.Equal(authored, slots.Count);

        // Captured before the squad grows again, as slots[^1] would then name a new slot. The
        // extra slots sit 0.5 and 1 behind this one, so the second is measured from the first.
        var last = slots[^1];
        Grow(authored + 2);
        Assert.Equal(authored + 2, slots.Count);
        Assert.Same(last.Parent, slots[authored].Parent);
        Assert.Equal(last.LocalPosition + new Vector3(0f, 0f, -0.5f), slots[authored].LocalPosition);
        Assert.Equal(last.LocalPosition + new Vector3(0f, 0f, -1f), slots[authored + 1].LocalPosition);
        Assert.Same(slots[authored + 1], Squad.Characters[authored + 1].FormationPosition);
    }

    [Fact]
    public void A_death_in_the_middle_sends_the_last_character_to_the_gap_and_a_death_at_the_end_moves_nobody()
    {
        using var game = GameSceneFixture.StartedLevel(clearPickables: true);
        Grow(5);
        // Held by reference because the positions in the list change with each death.
        var fifth = Squad.Characters[4];
        var third = Squad.Characters[2];

        // Index 1 of five dies: the character at index 4 must take over both that list position
        // and its slot, while the ones between stay where they are.
        Squad.Characters[1].Die();
        Assert.Equal(4, Squad.Characters.Count);
        Assert.Same(fifth, Squad.Characters[1]);
        Assert.Same(Squad.characterPositions[1], fifth.FormationPosition);
        Assert.True(fifth.IsFormationPositionChanging);
        Assert.Same(third, Squad.Characters[2]);
        Assert.False(third.IsFormationPositionChanging);

        var fourth = Squad.Characters[3];
        // The fourth is now the last, so its death leaves no gap and characters 0 to 2 must still
        // match slots 0 to 2.
        fourth.Die();
        Assert.Equal(3, Squad.Characters.Count);
        for (var i = 0; i < 3; i++) Assert.Same(Squad.characterPositions[i], Squad.Characters[i].FormationPosition);

        fourth.Die(); // a second report of the same death changes nothing
        Assert.Equal(3, Squad.Characters.Count);
    }

    [Fact]
    public void An_emptied_squad_reports_it_once_and_leaves_the_outcome_to_the_flow()
    {
        using var game = GameSceneFixture.StartedLevel(clearPickables: true);
        Grow(2);
        var emptied = 0;
        Squad.Emptied += () => emptied++;
        Squad.Characters[1].Die();
        // One of the two is still alive here, so the event must wait for the last death.
        Assert.Equal(0, emptied);
        Squad.Characters[0].Die();
        Assert.Equal(1, emptied);
        Assert.False(GameController.IsGameplayActive);
    }

    [Fact]
    public void A_character_changing_slot_glides_there_in_half_a_second_with_the_lateral_shift()
    {
        using var game = GameSceneFixture.StartedLevel(clearPickables: true);
        Grow(3);
        var moving = Squad.Characters[2];
        // With three in the squad, this death sends the last character from slot 2 to slot 0,
        // which gives the glide its two ends.
        Squad.Characters[0].Die();
        GameController.OnChestReached(); // freeze the squad's own motion
        // Read after the freeze, because a squad still moving up the road would carry the slots
        // away from these saved points.
        var from = Squad.characterPositions[2].Position;
        var to = Squad.characterPositions[0].Position;
        var shift = new Vector3(1f, 0f, 0f);

        // Fifteen frames fall inside the glide and the twenty below carry it past its end.
        // UpdatePosition has to follow each run, since the position is checked right after it.
        game.Frames(15);
        moving.UpdatePosition(shift);
        var halfway = moving.Transform.Position - shift;
        // Being more than 0.05 from both ends rules out a jump to the new slot as well as a glide
        // that has not begun.
        Assert.True(Vector3.Distance(halfway, from) > 0.05f && Vector3.Distance(halfway, to) > 0.05f, $"at {halfway}");

        game.Frames(20);
        moving.UpdatePosition(shift);
        Assert.False(moving.IsFormationPositionChanging);
        Assert.True(Vector3.Distance(to + shift, moving.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Damage_modifiers_apply_in_the_order_they_were_registered(bool multiplyFirst)
    {
        using var game = GameSceneFixture.StartedLevel(clearPickables: true);
        var c = Squad.GetFirstCharacter()!;
        var baseDamage = Squad.playerStats.Damage;
        var gun = c.GunBehavior!.GunData!.damageMultiplier;
        if (multiplyFirst)
        {
            Squad.RegisterDamageModifier(StatModifier.Multiply(2f));
            Squad.RegisterDamageModifier(StatModifier.Plus(5f));
        }
        else
        {
            Squad.RegisterDamageModifier(StatModifier.Plus(5f));
            Squad.RegisterDamageModifier(StatModifier.Multiply(2f));
        }
        // The gun's multiplier comes after the registered modifiers. With a base of 10 the two
        // orders differ: 10 * 2 + 5 = 25 against (10 + 5) * 2 = 30, each then times the gun.
        var expected = (multiplyFirst ? baseDamage * 2f + 5f : (baseDamage + 5f) * 2f) * gun;
        Assert.Equal(expected, c.Damage, 4);

        // A character who joins after the gates must reach the same damage, so the squad has to
        // keep its modifiers and not just apply them to those present.
        var late = NewCharacter();
        Squad.AddCharacter(late);
        Assert.Equal(expected, late.Damage, 4);
    }

    [Fact]
    public void The_squad_starts_from_the_saved_upgrade_stages()
    {
        using var game = GameSceneFixture.StartedLevel(clearPickables: true);
        var stats = Squad.playerStats;
        Assert.Equal(UpgradesController.GetUpgrade<FloatUpgrade>(UpgradeType.Damage)!.GetCurrentStage()!.value, stats.Damage);
        Assert.Equal(UpgradesController.GetUpgrade<FloatUpgrade>(UpgradeType.FireRate)!.GetCurrentStage()!.value, stats.FireRate);
        Assert.Equal(UpgradesController.GetUpgrade<FloatUpgrade>(UpgradeType.PlayerHealth)!.GetCurrentStage()!.value, stats.Health);
        Assert.Equal(stats.Health, Squad.GetFirstCharacter()!.Health!.MaxHealth);
        // The starting damage is itself the first entry in the modifier list, a Plus, and later
        // gates act on it in turn. The two are compared by their text.
        Assert.Equal(StatModifier.Plus(stats.Damage).ToString(), Squad.DamageModifiers[0].ToString());

        // An enabled override replaces the value from the upgrade stage.
        stats.damageOverride = new FloatToggle(true, 42f);
        Assert.Equal(42f, stats.Damage);
    }

    [Fact]
    public void Stats_never_fall_below_their_minimums()
    {
        using var game = GameSceneFixture.StartedLevel(clearPickables: true);
        // Minus 1000 pushes damage and range far below zero and times 0 wipes out the fire rate,
        // yet each must read back as exactly its configured minimum.
        Squad.RegisterDamageModifier(new StatModifier(OperationType.Minus, 1000f));
        Squad.RegisterFireRateModifier(StatModifier.Multiply(0f));
        Squad.RegisterRangeModifier(new StatModifier(OperationType.Minus, 1000f));
        var c = Squad.GetFirstCharacter()!;
        Assert.Equal(Squad.playerStats.minDamage, c.Damage);
        Assert.Equal(Squad.playerStats.minFireRate, c.FireRate);
        Assert.Equal(Squad.playerStats.minRange, c.GunBehavior!.BulletRange);
    }

    [Fact]
    public void A_divide_by_zero_gate_leaves_the_stat_as_it_was()
    {
        using var game = GameSceneFixture.StartedLevel(clearPickables: true);
        var c = Squad.GetFirstCharacter()!;
        var before = c.Damage;
        // A real division would give infinity, or NaN for a stat of zero, so the modifier must be
        // passed over.
        Squad.RegisterDamageModifier(new StatModifier(OperationType.Divide, 0f));
        Assert.Equal(before, c.Damage);
        Assert.True(float.IsFinite(c.Damage));
    }

    [Fact]
    public void A_fire_rate_gate_taken_while_shooting_changes_the_interval_at_once()
    {
        using var game = GameSceneFixture.StartedLevel(clearPickables: true);
        var c = Squad.GetFirstCharacter()!;
        Squad.RegisterFireRateModifier(StatModifier.Multiply(0f)); // the minimum: one shot every ten seconds
        Squad.StartShooting();
        game.Frames(2);
        Assert.Equal(1, ActiveBullets());
        game.Frames(90); // the first bullet has expired; the next shot is more than eight seconds away
        Assert.Equal(0, ActiveBullets());

        // The minimum is not stored in the chain: the product is 0, and 0 + 20 gives 20, not the
        // minimum plus 20.
        Squad.RegisterFireRateModifier(StatModifier.Plus(20f));
        Assert.Equal(20f * c.GunBehavior!.GunData!.fireRateMultiplier, c.FireRate, 3);
        // Six frames are far less than the old wait of ten seconds, so two bullets in the air show
        // that the pending shot did not keep its old time.
        game.Frames(6);
        Assert.True(ActiveBullets() >= 2, $"{ActiveBullets()} bullets in the air");
    }

    [Fact]
    public void A_new_character_starts_shooting_when_the_squad_already_shoots()
    {
        using var game = GameSceneFixture.StartedLevel(clearPickables: true);
        Squad.StartShooting();
        var late = NewCharacter();
        Squad.AddCharacter(late);
        // Nobody tells the newcomer to shoot; joining a shooting squad must be enough, and a later
        // stop must reach it too.
        Assert.True(late.IsShooting);
        Squad.StopShooting();
        Assert.False(late.IsShooting);
        Assert.False(Squad.GetFirstCharacter()!.IsShooting);
    }

    [Fact]
    public void A_weapon_gate_changes_every_gun_except_a_locked_one()
    {
        using var game = GameSceneFixture.StartedLevel(clearPickables: true);
        var db = LevelController.Database!;
        GunData? other = null;
        // The gun needs another id than the squad's, or a change could not be told from none, and
        // it needs a template.
        foreach (var g in db.gunsData) if (g.id != Squad.GunId && g.template is not null) { other = g; break; }
        Assert.NotNull(other);
        var locked = NewCharacter();
        // The lock names the gun the squad holds now. ReinitGun must follow the new data for the
        // lock to count, and the id is saved apart because Squad.GunId changes below.
        locked.Data = new CharacterData { id = "locked", isGunLocked = true, lockedGunId = Squad.GunId, characterType = CharacterType.Humanoid };
        var lockedGun = Squad.GunId;
        locked.ReinitGun();
        Squad.AddCharacter(locked);

        Squad.ChangeGun(other!.id);
        Assert.Equal(other.id, Squad.GetFirstCharacter()!.GunBehavior!.GunData!.id);
        Assert.Equal(lockedGun, locked.GunBehavior!.GunData!.id);
    }

    [Fact]
    public void Clearing_the_squad_empties_it_resets_the_gun_and_tells_the_subscribers()
    {
        using var game = GameSceneFixture.StartedLevel(clearPickables: true);
        Grow(3);
        var cleared = 0;
        PlayerBehavior.SubscribeToOnCleared(() => cleared++);
        var defaultGun = LevelController.SkinsManager!.DefaultGunId;
        // Whatever this unknown id does to the squad, the default gun must be back after Clear.
        Squad.ChangeGun("gun_that_does_not_exist");
        Squad.Clear();

        Assert.Empty(Squad.Characters);
        Assert.Empty(Squad.DamageModifiers);
        Assert.False(Squad.IsShooting);
        Assert.Equal(defaultGun, Squad.GunId);
        Assert.Equal(Vector3.Zero, Squad.Transform.Position);
        Assert.False(Squad.targetDetector!.SceneObject.ActiveSelf);
        Assert.Equal(1, cleared);
    }

    /// <summary>
    /// Walks the bullet pools and counts those in flight: active and fired by the player. Bullets
    /// resting in a pool are inactive and are left out.
    /// </summary>
    private static int ActiveBullets()
    {
        var n = 0;
        foreach (var pool in PoolManager.Pools)
        {
            if (pool is not PoolGeneric<BulletBehavior> bullets) continue;
            foreach (var b in bullets.pooledObjects) if (b.SceneObject.ActiveSelf && b.isPlayerShooting) n++;
        }
        return n;
    }
}
