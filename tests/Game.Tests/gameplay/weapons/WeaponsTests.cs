/*
 * Checks guns and bullets from the shot to the hit, along with the detector that makes the squad
 * shoot. Most tests open a scene, run a few frames, build a bare gun with NewGun at a chosen
 * point, shoot it for one side and read the flying bullets back through ActiveBullets. Player
 * bullets fly along +Z and enemy bullets along -Z, which decides on which side of a target a gun
 * is placed. Bullets live in the static PoolManager, so two tests also cover pools and guns that
 * are carried from one level to the next. Probe stands in as a target that records its hits.
 */
using System.Numerics;
using Corvel;
using Engine;
using Engine.Physics;
using Game.Tests.Startup;

namespace Game.Tests.Gameplay.Weapons;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class WeaponsTests
{
    /// <summary>A game scene with nothing spawned: only the squad, the camera and the pages.</summary>
    private static GameSceneFixture EmptyScene() => new();

    /// <summary>
    /// Builds a gun outside the catalogue. The object stays inactive until SetData has run, so the
    /// component is first switched on with its data in place.
    /// </summary>
    private static GunBehavior NewGun(World world, GunData data, Vector3 at)
    {
        var o = new SceneObject(world, "Test Gun");
        o.SetActive(false);
        o.Transform.Position = at;
        var gun = o.AddComponent<GunBehavior>();
        gun.SetData(data);
        o.SetActive(true);
        gun.RecalculateBulletRange(new List<StatModifier> { StatModifier.Plus(20f) }, 0.1f);
        return gun;
    }

    /// <summary>
    /// Lists the active bullets of one side in pool order, which is not necessarily the order in
    /// which they were fired.
    /// </summary>
    private static List<BulletBehavior> ActiveBullets(bool player)
    {
        var list = new List<BulletBehavior>();
        foreach (var pool in PoolManager.Pools)
        {
            if (pool is not PoolGeneric<BulletBehavior> bullets) continue;
            foreach (var b in bullets.pooledObjects) if (b.SceneObject.ActiveSelf && b.isPlayerShooting == player) list.Add(b);
        }
        return list;
    }

    /// <summary>
    /// Gives the heading in degrees: 0 along +Z, positive towards +X. A forward with equal X and Z
    /// gives 45, and one along -Z gives 180 or -180.
    /// </summary>
    private static float Yaw(BulletBehavior b)
    {
        var f = b.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    [Fact]
    public void Guns_of_a_level_built_in_the_frame_the_last_one_went_fire_from_a_live_bullet_pool()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        var catalogue = LevelController.SkinsManager!;
        var db = catalogue.Database!;
        var old = catalogue.GetGun(catalogue.DefaultGunId)!;
        game.Frames(1);

        // The next level is built in the frame this one is taken down: the old level's gun leaves it at once,
        // switched off (it may come back, reset, as one of the next level's guns).
        catalogue.Unload();
        Assert.False(old.SceneObject.ActiveSelf);
        catalogue.Init(db);
        var gun = catalogue.GetGun(catalogue.DefaultGunId)!;
        // A frame must pass before the checks, so that a teardown left over from the old level
        // would show as a destroyed or inactive gun.
        game.Frames(1);
        Assert.False(gun.IsDestroyed);
        Assert.True(gun.SceneObject.ActiveSelf);

        gun.RecalculateBulletRange([StatModifier.Plus(20f)], 0.1f);
        gun.Shoot(1f, isPlayerShooting: true);
        // Single also requires that the old level's bullet pool is gone, not merely unused.
        var pool = Assert.Single(PoolManager.Pools.OfType<PoolGeneric<BulletBehavior>>());
        // The count still equals the prewarmed number, so the shot took a waiting bullet and did
        // not make the pool grow.
        Assert.Equal(GunBehavior.PREWARMED_BULLETS, pool.pooledObjects.Count);
        Assert.Contains(pool.pooledObjects, b => b.SceneObject.ActiveSelf && b.Gun == gun);
    }

    [Fact]
    public void A_gun_handed_out_after_a_level_was_taken_down_fires_its_first_shot_without_allocating()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        var catalogue = LevelController.SkinsManager!;
        var db = catalogue.Database!;
        GunBehavior? gun = null;
        // The outer lambda rebuilds the level and returns only the shot, which keeps the setup's
        // own allocations out of the action to be measured.
        var least = Allocations.LeastOfFresh(() =>
        {
            // A level goes, the next one takes a gun (one kept from the last level, as the campaign does).
            catalogue.Unload();
            catalogue.Init(db);
            gun = catalogue.GetGun(catalogue.DefaultGunId)!;
            gun.RecalculateBulletRange([StatModifier.Plus(20f)], 0.1f);
            game.Frames(1);
            // The gun variable is shared and set anew by each setup, so the returned action holds
            // its own copy and stays tied to the gun prepared for it.
            var shooter = gun;
            return () => shooter.Shoot(1f, isPlayerShooting: true);
        });
        Assert.Equal(0, least);
        var pool = Assert.Single(PoolManager.Pools.OfType<PoolGeneric<BulletBehavior>>());
        Assert.Contains(pool.pooledObjects, b => b.SceneObject.ActiveSelf && b.Gun == gun);
    }

    [Fact]
    public void Three_bullets_with_a_spread_of_thirty_fan_out_with_the_first_almost_straight()
    {
        using var game = EmptyScene();
        game.Frames(2);
        var gun = NewGun(game.World, new GunData { id = "fan", bulletsCount = 3, spread = 30f, bulletSpeed = 10f }, new Vector3(0f, 1f, 2100f));
        // Bounds are checked here, not exact angles, so the shot is repeated to give a stray
        // bullet more chances to show.
        for (var shot = 0; shot < 20; shot++)
        {
            var before = ActiveBullets(true).Count;
            gun.Shoot(4f, isPlayerShooting: true);
            var bullets = ActiveBullets(true);
            Assert.Equal(before + 3, bullets.Count);
            // Takes the newest shot from the end of the list. This works because each round ends
            // by destroying the active bullets, so the next one starts with empty air.
            var fresh = bullets.GetRange(bullets.Count - 3, 3);
            // A spread of 30 allows 15 degrees to either side, and the first bullet is held to a
            // tenth of that, 1.5. The extra 0.001 leaves room for rounding.
            Assert.InRange(Yaw(fresh[0]), -1.5001f, 1.5001f);
            Assert.InRange(Yaw(fresh[1]), -15.001f, 15.001f);
            Assert.InRange(Yaw(fresh[2]), -15.001f, 15.001f);
            Assert.All(fresh, b => Assert.Equal(4f, b.damage));
            foreach (var b in bullets) b.SelfDestroy();
        }
    }

    [Fact]
    public void Without_spread_player_bullets_fly_straight_up_the_road_and_enemy_bullets_down_it()
    {
        using var game = EmptyScene();
        game.Frames(2);
        var gun = NewGun(game.World, new GunData { id = "straight", bulletsCount = 2, bulletSpeed = 10f }, new Vector3(0f, 1f, 2100f));
        gun.Shoot(1f, isPlayerShooting: true);
        gun.Shoot(1f, isPlayerShooting: false);
        // Comparing whole direction vectors also catches a tilt up or down, which a yaw would
        // hide.
        Assert.All(ActiveBullets(true), b => Assert.True(Vector3.Distance(Vector3.UnitZ, b.Transform.Forward) < 1e-5f));
        Assert.All(ActiveBullets(false), b => Assert.True(Vector3.Distance(-Vector3.UnitZ, b.Transform.Forward) < 1e-5f));
        // Zero has to count as no spread, while as little as 0.001 already counts as some.
        Assert.True(GunBehavior.IsApproximatelyZero(0f));
        Assert.False(GunBehavior.IsApproximatelyZero(0.001f));
    }

    [Fact]
    public void Enemy_bullets_are_red_pellets_and_the_squads_yellow_tracers_even_when_one_bullet_serves_both()
    {
        using var game = EmptyScene();
        game.Frames(2);
        var gun = NewGun(game.World, new GunData { id = "both", bulletsCount = 1, bulletSpeed = 10f }, new Vector3(0f, 1f, 2200f));
        gun.Shoot(1f, isPlayerShooting: false);
        var enemy = Assert.Single(ActiveBullets(false));
        Assert.True(enemy.look!.IsEnemy);
        Assert.Equal(Engine.Rendering.MeshKind.Sphere, enemy.look.tracer!.Mesh);
        Assert.Equal(BulletLook.EnemyColor, enemy.look.tracer.SharedMaterial.Color);
        // Returns the bullet to its pool, so the next shot can pick up one that still wears the
        // enemy look.
        enemy.SelfDestroy();

        // The pooled bullet comes back for the squad and changes its look back.
        gun.Shoot(1f, isPlayerShooting: true);
        var squad = Assert.Single(ActiveBullets(true));
        Assert.False(squad.look!.IsEnemy);
        Assert.Equal(Engine.Rendering.MeshKind.Capsule, squad.look.tracer!.Mesh);
        Assert.Equal(BulletLook.SquadColor, squad.look.tracer.SharedMaterial.Color);
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(3f, 2.1f)]
    public void A_magnetised_bullet_ends_its_range_ninety_percent_closer_to_the_squad_line(float startX, float endX)
    {
        using var game = EmptyScene();
        game.Frames(2);
        PlayerBehavior.Instance!.UpdatePosition(new Vector3(2f, 0f, 0f));
        var gun = NewGun(game.World, new GunData { id = "magnet", bulletSpeed = 30f }, new Vector3(startX, 1f, 2000f));
        gun.magnetBullets = true;
        // Replaces the range NewGun had set with a short one, as the pull is measured at the end
        // of the range.
        gun.RecalculateBulletRange(new List<StatModifier> { StatModifier.Plus(5f) }, 0.1f); // 1 + 5
        gun.Shoot(1f, isPlayerShooting: true);
        var bullet = Assert.Single(ActiveBullets(true));
        var lastX = bullet.Transform.Position.X;
        // Six units at 30 a second take 0.2 seconds, so the cap of 60 frames just makes a bullet
        // that never expires fail the test and not hang it.
        for (var i = 0; i < 60 && bullet.SceneObject.ActiveSelf; i++)
        {
            // Read before each frame, so after the loop this holds the last position seen in
            // flight, to compare with the one where the bullet ended.
            lastX = bullet.Transform.Position.X;
            game.Frames(1);
        }
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Equal(endX, bullet.Transform.Position.X, 3);
        // In flight the bullet must stay between its start and its end, so overshooting the squad
        // line fails here.
        Assert.InRange(lastX, Math.Min(startX, endX) - 1e-3f, Math.Max(startX, endX) + 1e-3f);
    }

    [Fact]
    public void Bullets_of_the_two_sides_destroy_each_other_each_with_a_hit_particle()
    {
        using var game = EmptyScene();
        game.Frames(2);
        var particles = new List<string>();
        GameplayFeedback.Played += (kind, name, _) => { if (kind == "particle") particles.Add(name); };
        var gunA = NewGun(game.World, new GunData { id = "a", bulletSpeed = 10f }, new Vector3(0f, 1f, 2000f));
        // The guns stand 4 units apart and fire at each other. At 10 units a second each, the gap
        // closes in about 0.2 seconds.
        var gunB = NewGun(game.World, new GunData { id = "b", bulletSpeed = 10f }, new Vector3(0f, 1f, 2004f));
        gunA.Shoot(1f, isPlayerShooting: true);
        gunB.Shoot(1f, isPlayerShooting: false);
        var player = Assert.Single(ActiveBullets(true));
        var enemy = Assert.Single(ActiveBullets(false));
        game.Frames(20);
        Assert.False(player.SceneObject.ActiveSelf);
        Assert.False(enemy.SceneObject.ActiveSelf);
        // Two entries are expected, one for each bullet and not one for each collision.
        Assert.Equal(["Hit", "Hit"], particles);
    }

    [Fact]
    public void A_player_bullet_hits_a_target_with_the_gun_multiplier_and_an_enemy_bullet_passes_it_by()
    {
        using var game = EmptyScene();
        game.Frames(2);
        var target = Probe.Place(game.World, new Vector3(0f, 1f, 2003f));
        var gun = NewGun(game.World, new GunData { id = "hit", bulletSpeed = 10f, damageMultiplier = 1.5f }, new Vector3(0f, 1f, 2000f));
        gun.Shoot(3f, isPlayerShooting: true);
        game.Frames(30);
        Assert.Equal(1, target.Hits);
        // Damage and multiplier reach the target separately, as 3 and 1.5; the gun does not fold
        // them into 4.5.
        Assert.Equal(3f, target.LastDamage);
        Assert.Equal(1.5f, target.LastModifier);

        // Placed beyond the target at 2003, because enemy bullets fly towards lower Z and so have
        // to cross it.
        var enemyGun = NewGun(game.World, new GunData { id = "enemy", bulletSpeed = 10f }, new Vector3(0f, 1f, 2006f));
        enemyGun.Shoot(3f, isPlayerShooting: false);
        game.Frames(30);
        Assert.Equal(1, target.Hits);
        Assert.Empty(ActiveBullets(false));
    }

    [Fact]
    public void An_enemy_bullet_hurts_the_character_it_meets()
    {
        using var game = EmptyScene();
        game.Frames(2);
        GameController.StartLevel();
        game.Frames(1);
        GameController.OnChestReached(); // hold the squad still
        var c = PlayerBehavior.Instance!.GetFirstCharacter()!;
        var health = c.CurrentHealth;
        // Four units up the road and one above the character's origin, so the bullet flies down
        // into the body; at 20 units a second it needs about 0.2 seconds.
        var gun = NewGun(game.World, new GunData { id = "enemy", bulletSpeed = 20f }, c.Transform.Position + new Vector3(0f, 1f, 4f));
        gun.Shoot(0.5f, isPlayerShooting: false);
        game.Frames(30);
        Assert.Equal(health - 0.5f, c.CurrentHealth, 4);
        Assert.Empty(ActiveBullets(false));
    }

    [Fact]
    public void The_detector_starts_shooting_at_the_first_target_and_stops_when_the_last_has_left()
    {
        using var game = EmptyScene();
        game.Frames(2);
        GameController.StartLevel();
        GameSceneFixture.ClearPickables();
        game.Frames(1);
        var detector = PlayerBehavior.Instance!.targetDetector!;
        var squadZ = PlayerBehavior.Instance.Transform.Position.Z;
        var events = new List<string>();
        detector.OnFirstTargetDetected += () => events.Add("first");
        detector.OnNoMoreTargetsDetected += () => events.Add("none");

        // Both targets start 500 units ahead, out of the detector's reach, so that entering it is
        // a step of its own.
        var a = Probe.Place(game.World, new Vector3(0f, 1f, squadZ + 500f));
        var b = Probe.Place(game.World, new Vector3(0f, 1f, squadZ + 500f));
        detector.RemoveTarget(a); // not inside: nothing happens
        a.Transform.Position = new Vector3(0f, 1f, squadZ + 8f);
        b.Transform.Position = new Vector3(1f, 1f, squadZ + 9f);
        // Frames must run for the detector to notice the moved targets. Two of them enter, yet
        // just one "first" may be reported.
        game.Frames(2);
        Assert.Equal(new[] { "first" }, events);
        Assert.True(PlayerBehavior.Instance.IsShooting);

        // Switching a target off counts as leaving. With b still inside, neither the event nor the
        // end of shooting may follow.
        a.SceneObject.SetActive(false);
        game.Frames(1);
        Assert.Equal(new[] { "first" }, events);
        Assert.True(PlayerBehavior.Instance.IsShooting);

        // The second target leaves through the destroyed event instead, which must take effect at
        // once, as no frame runs before the checks.
        LevelTargetEvents.RaiseDestroyed(b);
        Assert.Equal(new[] { "first", "none" }, events);
        Assert.False(PlayerBehavior.Instance.IsShooting);
    }

    [Fact]
    public void Bullets_never_touch_bullets_of_their_own_side_nor_the_squad_that_fires_them()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        GameController.StartLevel();
        LevelController.LevelSpawner!.Clear();
        var squad = PlayerBehavior.Instance!;
        for (var i = 0; i < 3; i++) squad.AddCharacter(LevelController.SkinsManager!.GetDefaultCharacter(CharacterType.Humanoid)!);
        game.Frames(2);
        var soldier = squad.Characters[0];
        Assert.True(soldier.characterCollider!.IsActiveAndEnabled);

        // Slow bullets in heaps: the squad's inside a soldier, the enemies' further up the road.
        var body = soldier.Transform.Position + new Vector3(0f, 0.9f, 0f);
        // At 0.01 units a second the bullets hardly move during the three frames, so the overlaps
        // built here are still there when the contacts are read.
        var slow = new GunData { id = "heap", bulletsCount = 4, bulletSpeed = 0.01f };
        NewGun(game.World, slow, body).Shoot(1f, isPlayerShooting: true);
        NewGun(game.World, slow, body + new Vector3(0f, 0f, 40f)).Shoot(1f, isPlayerShooting: false);
        game.Frames(3);

        var player = ActiveBullets(true);
        var enemy = ActiveBullets(false);
        Assert.Equal(4, player.Count);
        Assert.Equal(4, enemy.Count);
        // These two checks show that the bounds really overlap. Without them, the search for
        // forbidden contacts could pass just because nothing was near anything else.
        Assert.True(player[0].GetComponent<Collider>()!.WorldBounds.Intersects(player[1].GetComponent<Collider>()!.WorldBounds));
        Assert.True(player[0].GetComponent<Collider>()!.WorldBounds.Intersects(soldier.characterCollider.WorldBounds));

        var contacts = new List<(Collider A, Collider B)>();
        game.World.Physics.GetContacts(contacts);
        // The list must be complete before a missing pair in it can prove anything.
        Assert.Equal(game.World.Physics.ContactCount, contacts.Count);
        foreach (var (a, b) in contacts)
        {
            var bulletA = a.GetComponent<BulletBehavior>();
            var bulletB = b.GetComponent<BulletBehavior>();
            // Contacts between opposing bullets are allowed; a pair fails when both are bullets
            // and share a side.
            Assert.False(bulletA is not null && bulletB is not null && bulletA.isPlayerShooting == bulletB.isPlayerShooting, $"{a.Name} touches {b.Name}");
            // Either collider of a contact may be the bullet, so the squad rule is tested in both
            // directions.
            Assert.False(bulletA is { isPlayerShooting: true } && b.SceneObject.Layer == ModelLayers.CHARACTER, $"{a.Name} touches {b.Name}");
            Assert.False(bulletB is { isPlayerShooting: true } && a.SceneObject.Layer == ModelLayers.CHARACTER, $"{b.Name} touches {a.Name}");
        }
        // No player bullet may have been used up by its neighbours or by the soldier it sits in.
        Assert.All(player, bullet => Assert.True(bullet.SceneObject.ActiveSelf));
    }

    /// <summary>A target that records what hit it and stays where it is put.</summary>
    private sealed class Probe : Component, ITargetable
    {
        public int Hits { get; private set; }

        public float LastDamage { get; private set; }

        public float LastModifier { get; private set; }

        /// <summary>
        /// Layer and position are set before the collider is added, so it never exists at the
        /// origin or on another layer.
        /// </summary>
        public static Probe Place(World world, Vector3 position)
        {
            var o = new SceneObject(world, "Probe") { Layer = ModelLayers.OBSTACLE };
            o.Transform.Position = position;
            o.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.5f);
            return o.AddComponent<Probe>();
        }

        /// <summary>
        /// Counts each hit but keeps the values of the latest one alone. The probe never breaks, so
        /// a test can go on shooting at it.
        /// </summary>
        public void GetHit(float damage, Vector3 hitPoint, float gunModifier)
        {
            Hits++;
            LastDamage = damage;
            LastModifier = gunModifier;
        }
    }
}
