/*
 * Covers a squad character from joining to its return to the pool: collisions, gates, damage,
 * death, reuse, animation, sound and haptics. Most tests start a level, take the first squad
 * member, act on it and advance frames, at 60 to the second, before checking. Private fakes stand
 * in for obstacles and enemies; they implement just the interfaces the character collides with and
 * record what it did to them. The gun placement test needs only an empty world.
 */
using System.Numerics;
using Corvel;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Startup;

namespace Game.Tests.Gameplay.Characters;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class CharacterTests
{
    /// <summary>
    /// The squad exists once the level has started, so the character is fetched afterwards. The
    /// caller owns the returned game and must dispose it.
    /// </summary>
    private static GameSceneFixture StartedLevel(out CharacterBehavior first)
    {
        var game = GameSceneFixture.StartedLevel();
        first = PlayerBehavior.Instance!.GetFirstCharacter()!;
        return game;
    }

    private static void SetHealth(CharacterBehavior c, float value)
    {
        // Raises the maximum when the wanted value exceeds it, so that SetHealth is not held below
        // that value; a smaller value leaves the maximum as it was.
        c.Health!.Initialise(Math.Max(value, c.Health.MaxHealth));
        c.Health.SetHealth(value);
    }

    /// <summary>
    /// The rows are the three outcomes. 10 against 4 leaves 6 and breaks through; 3 against 4 kills
    /// the character and leaves the obstacle 1. In a tie, 4 against 4, both reach 0, yet the
    /// obstacle is not broken through, since that takes more health than it has.
    /// </summary>
    [Theory]
    [InlineData(10f, 4f, 6f, true, 0f)]
    [InlineData(3f, 4f, 0f, false, 1f)]
    [InlineData(4f, 4f, 0f, false, 0f)]
    public void Running_into_an_obstacle_costs_its_hit_points_and_breaks_it_only_when_the_character_has_more(
        float health, float obstacleHealth, float healthAfter, bool brokenThrough, float obstacleAfter)
    {
        using var game = StartedLevel(out var c);
        SetHealth(c, health);
        // Made 40 units away and then moved onto the character, so the contact first occurs in the
        // single frame that follows.
        var obstacle = FakeObstacle.Place(game.World, c.Transform.Position + new Vector3(0f, 1f, 40f), obstacleHealth);
        obstacle.Transform.Position = c.Transform.Position + new Vector3(0f, 1f, 0f);
        game.Frames(1);

        Assert.Equal(healthAfter, c.CurrentHealth);
        Assert.Equal(brokenThrough, obstacle.BrokenBy == c);
        Assert.Equal(obstacleAfter, obstacle.Health);
        Assert.Equal(healthAfter <= 0f, c.IsDead);
    }

    [Fact]
    public void Running_into_an_enemy_trades_healths_both_ways()
    {
        using var game = StartedLevel(out var c);
        SetHealth(c, 7f);
        var enemy = FakeEnemy.Place(game.World, c.Transform.Position + new Vector3(0f, 1f, 40f), 5f);
        enemy.Transform.Position = c.Transform.Position + new Vector3(0f, 1f, 0f);
        game.Frames(1);
        // The enemy is hit with the character's full 7, not capped at its own 5, while the
        // character loses those 5 and keeps 2.
        Assert.Equal(7f, enemy.DamageTaken);
        Assert.Equal(2f, c.CurrentHealth);
    }

    [Fact]
    public void Touching_the_first_finish_moves_the_level_into_its_second_stage()
    {
        using var game = StartedLevel(out var c);
        Assert.Equal(1, LevelController.StageId);
        // The line is given the finish layer, a collider and the behaviour by hand, laid right on
        // the character so that one frame is enough.
        var line = new SceneObject(game.World, "Finish Line") { Layer = ModelLayers.FINISH };
        line.Transform.Position = c.Transform.Position + new Vector3(0f, 1f, 0f);
        line.AddComponent<BoxCollider>().Size = new Vector3(10f, 3f, 1f);
        line.AddComponent<FirstStageFinishBehavior>();
        game.Frames(1);
        Assert.Equal(2, LevelController.StageId);
    }

    [Theory]
    [InlineData(OperationType.Multiply, 2f, 1f, false)]
    [InlineData(OperationType.Plus, 100f, 1f, false)]
    [InlineData(OperationType.Minus, 0.5f, 0.5f, false)]
    [InlineData(OperationType.Minus, 1000f, 0f, true)]
    public void Health_gates_heal_up_to_the_maximum_and_can_kill(OperationType op, float value, float fractionAfter, bool dies)
    {
        using var game = StartedLevel(out var c);
        var max = c.Health!.MaxHealth;
        // For Minus, a value below 1 is read as a share of the maximum, so 0.5 takes half of it
        // whatever the soldier's tuning; 1000 is passed unchanged and kills. The healing rows
        // start at full health, so they show the clamp.
        PlayerBehavior.Instance!.AddHealth(new StatModifier(op, op == OperationType.Minus && value < 1f ? max * value : value));
        Assert.Equal(max * fractionAfter, c.CurrentHealth, 3);
        Assert.Equal(dies, c.IsDead);
        Assert.Equal(max, c.Health.MaxHealth);
    }

    [Fact]
    public void A_fallen_soldier_is_used_again_by_the_next_to_join_as_good_as_new()
    {
        using var game = StartedLevel(out var first);
        var squad = PlayerBehavior.Instance!;
        var skins = LevelController.SkinsManager!;
        var second = skins.GetDefaultCharacter(CharacterType.Humanoid)!;
        squad.AddCharacter(second);
        squad.StartShooting();
        // Immortality is switched on and off again first, so the kill below also proves that
        // removing it makes the soldier vulnerable.
        second.MakeImmortal();
        second.RemoveImmortality();
        second.TakeDamage(1000f, second.Transform.Position);
        Assert.True(second.IsDead);
        game.Frames(200); // falls, lies there for three seconds, goes back to the pool
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Null(second.GunBehavior);

        // Other soldiers may wait in the pool before it; it is handed out again before any new one is made.
        var made = skins.PooledCharacters("soldier");
        CharacterBehavior again;
        // Ends in either case: the fallen soldier comes back, or the pool's count changes because
        // a new one was made. Without the second condition, a soldier that is never handed out
        // again would keep the loop running; with it, the checks below fail instead.
        do again = skins.GetDefaultCharacter(CharacterType.Humanoid)!;
        while (again != second && skins.PooledCharacters("soldier") == made);
        Assert.Same(second, again);
        Assert.Equal(made, skins.PooledCharacters("soldier"));
        squad.AddCharacter(again);
        game.Frames(2);
        var looks = ((HumanoidCharacterBehavior)again).characterGraphicsBehavior!;
        Assert.False(again.IsDead);
        Assert.False(((HumanoidCharacterBehavior)again).IsDying);
        Assert.Equal(again.Health!.MaxHealth, again.CurrentHealth);
        Assert.Equal(1f, looks.animator!.GetLayerWeight(1)); // the fall's pose is gone
        // Turns the up vector by the soldier's rotation; a Y near 1 means no lean is left from the
        // fall, whichever way the soldier faces.
        Assert.True(Vector3.Transform(Vector3.UnitY, again.Transform.Rotation).Y > 0.999f, "the soldier stands upright again");
        Assert.True(again.characterCollider!.Enabled);
        Assert.True(again.IsShooting);
        Assert.NotNull(again.GunBehavior);
        Assert.Contains(again, squad.Characters);
    }

    [Fact]
    public void A_hit_flashes_the_body_red_and_shows_the_bar_and_the_dead_soldier_falls_and_goes_back_to_its_pool_three_seconds_later()
    {
        using var game = StartedLevel(out var c);
        var humanoid = Assert.IsType<HumanoidCharacterBehavior>(c);
        var looks = humanoid.characterGraphicsBehavior!;
        var bar = c.Health!.healthbar!;
        Assert.False(bar.IsShown);

        c.TakeDamage(c.CurrentHealth * 0.5f, c.Transform.Position);
        Assert.True(looks.IsFlashing);
        Assert.True(bar.IsShown);
        // Five frames land in the middle of the flash; the 20 that follow are enough for it to
        // end.
        game.Frames(5);
        var emission = looks.characterRenderer[0].Material.GetColor(Material.EmissionColorId);
        Assert.True(emission.R > 0f, "the flash is not visible");
        game.Frames(20);
        Assert.False(looks.IsFlashing);
        Assert.Equal(0f, looks.characterRenderer[0].Material.GetColor(Material.EmissionColorId).R);
        Assert.Equal(0.5f, bar.Fill, 3);

        c.TakeDamage(1000f, c.Transform.Position);
        Assert.True(humanoid.IsDying);
        game.Frames(1);
        Assert.NotNull(looks.animator!.LastFired(CharacterGraphicsBehavior.DYING));
        // Layer 1 is weighted down to 0 on death, so it no longer blends over the fall. A reused
        // soldier has to get the weight of 1 back.
        Assert.Equal(0f, looks.animator.GetLayerWeight(1));
        game.Frames(60);
        // The angle of a rotation is twice the arc cosine of W: a W of 0.924 gives about 45
        // degrees. The absolute value is there because a quaternion and its negative are the same
        // rotation, and the minimum keeps rounding above 1 from producing NaN.
        var tilt = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(c.Transform.LocalRotation.W))) * Mathf.Rad2Deg;
        Assert.True(tilt > 45f, $"the soldier leans only {tilt} degrees");
        // Since the death 1 + 60 + 108 = 169 frames have passed, about 2.8 s, so the soldier still
        // lies there. Twenty more make 189, about 3.15 s, past the three seconds.
        game.Frames(108);
        Assert.True(c.SceneObject.ActiveSelf);
        game.Frames(20);
        Assert.False(c.SceneObject.ActiveSelf); // back in its pool
    }

    [Fact]
    public void Running_and_shooting_drive_the_animator_parameters()
    {
        using var game = StartedLevel(out var c);
        var animator = ((HumanoidCharacterBehavior)c).characterGraphicsBehavior!.animator!;
        Assert.Equal(1f, animator.GetFloat(CharacterGraphicsBehavior.MOVEMENT_SPEED));
        Assert.True(animator.GetBool(CharacterGraphicsBehavior.SHOOTING));
        // The speed parameter is checked without a frame in between, so the squad must pass the
        // change on to its characters at once.
        PlayerBehavior.Instance!.SetIsMovingForward(false);
        Assert.Equal(0f, animator.GetFloat(CharacterGraphicsBehavior.MOVEMENT_SPEED));
        // The impact type decides whether a shot fires the animator's trigger, so it is set before
        // the shot is played.
        c.Data!.shootingImpactType = ShootingImpactType.Animation;
        c.PlayShootingAnimation();
        game.Frames(1);
        Assert.NotNull(animator.LastFired(CharacterGraphicsBehavior.IMPACT));
    }

    [Fact]
    public void Each_shot_plays_the_shot_clip_through_the_shot_clip_handler()
    {
        using var game = StartedLevel(out var c);
        var shot = new Engine.Audio.AudioClip("shot", new float[800], 8000);
        var clips = new AudioClips { shot = shot };
        clips.shotClipHandler.advancedSettings = true;
        AudioController.Init(game.World, clips, 4);
        clips.shotClipHandler.Init();
        // The level has the soldier shooting already. Stopping and starting again after the new
        // clips are installed makes the next shot use them.
        c.StopShooting();
        game.Frames(1);

        c.StartShooting();
        game.Frames(2);
        Assert.Contains(AudioController.Sources, s => s.IsPlaying && s.audioSource.Clip == shot);
        Assert.NotEqual(float.MinValue, clips.shotClipHandler.LastPlayedTime);
    }

    [Fact]
    public void A_hit_soldier_pulses_a_light_haptic_which_the_desktop_shows_as_a_camera_shake()
    {
        using var game = StartedLevel(out var c);
        Haptic.Init(game.World, new AndroidHapticWrapper(game.World.Interop, game.World.Log));
        Assert.False(Haptic.Shake!.IsShaking);
        c.TakeDamage(1f, Vector3.Zero);
        // The shake must have begun within the TakeDamage call, as no frame is advanced.
        Assert.True(Haptic.Shake.IsShaking);
    }

    [Fact]
    public void An_immortal_character_ignores_every_hit()
    {
        using var game = StartedLevel(out var c);
        c.MakeImmortal();
        var before = c.CurrentHealth;
        c.TakeDamage(1000f, Vector3.Zero);
        Assert.Equal(before, c.CurrentHealth);
        // An ignored hit must leave no visible trace either, so the flash is checked along with
        // the health.
        Assert.False(((HumanoidCharacterBehavior)c).characterGraphicsBehavior!.IsFlashing);
        c.RemoveImmortality();
        c.TakeDamage(1f, Vector3.Zero);
        Assert.Equal(before - 1f, c.CurrentHealth);
    }

    [Fact]
    public void Placement_records_put_a_gun_where_they_say_and_report_changes()
    {
        var world = new World();
        var weapon = new SceneObject(world, "Gun").Transform;
        weapon.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        weapon.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var record = new WeaponPlacementData("rifle", weapon);
        Assert.False(record.HasDataChanged(weapon));
        // A millionth of a unit counts as unchanged and a further ten-thousandth as a change, so
        // the comparison has a tolerance lying between the two.
        weapon.LocalPosition += new Vector3(0f, 0f, 1e-6f);
        Assert.False(record.HasDataChanged(weapon));
        weapon.LocalPosition += new Vector3(0f, 0f, 1e-4f);
        Assert.True(record.HasDataChanged(weapon));

        // Two records share the id "rifle"; the first wins, so the gun returns to its recorded
        // place and not to the offset of one. An id without a record resets the gun to zero
        // position and unit scale.
        var records = new List<WeaponPlacementData> { record, new("rifle") { localOffset = Vector3.One } };
        WeaponPlacementData.PlaceWeapon(records, "rifle", weapon);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), weapon.LocalPosition);
        WeaponPlacementData.PlaceWeapon(records, "pistol", weapon);
        Assert.Equal(Vector3.Zero, weapon.LocalPosition);
        Assert.Equal(Vector3.One, weapon.LocalScale);
        var clone = record.Clone();
        Assert.NotSame(record, clone);
        Assert.Equal(record.localEulerAngles, clone.localEulerAngles);
    }

    /// <summary>
    /// Keeps remaining health as the damage it deals, so the character pays exactly what is left.
    /// BrokenBy is set only in Destroy, which lets a test tell breaking through from being worn
    /// down to 0.
    /// </summary>
    private sealed class FakeObstacle : Component, ICharacterObstacle
    {
        public float Health { get; private set; }

        public CharacterBehavior? BrokenBy { get; private set; }

        public static FakeObstacle Place(World world, Vector3 position, float health)
        {
            var o = new SceneObject(world, "Obstacle") { Layer = ModelLayers.OBSTACLE };
            o.Transform.Position = position;
            o.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.5f);
            var f = o.AddComponent<FakeObstacle>();
            f.Health = health;
            return f;
        }

        public float GetDamage() => Health;

        /// <summary>
        /// Stops at zero and ignores the gun modifier, so 4 health hit for 3 leaves 1.
        /// </summary>
        public void GetHit(float damage, Vector3 hitPoint, float gunModifier) => Health = Math.Max(0f, Health - damage);

        public void Destroy(CharacterBehavior character)
        {
            BrokenBy = character;
            Health = 0f;
            SceneObject.SetActive(false);
        }
    }

    private sealed class FakeEnemy : Component, ICharacterEnemy
    {
        public HealthBehavior Health { get; private set; } = null!;

        public float DamageTaken { get; private set; }

        public static FakeEnemy Place(World world, Vector3 position, float health)
        {
            var o = new SceneObject(world, "Enemy") { Layer = ModelLayers.ENEMY };
            o.Transform.Position = position;
            o.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.5f);
            var f = o.AddComponent<FakeEnemy>();
            f.Health = o.AddComponent<HealthBehavior>();
            f.Health.Initialise(health);
            return f;
        }

        public void GetHit(float damage, Vector3 hitPoint, float gunModifier)
        {
            // Adds up the damage as it was dealt, before the health component handles it, so a hit
            // larger than the remaining health shows in full.
            DamageTaken += damage;
            Health.Subtract(damage);
        }
    }
}
