/*
 * Takes enemies through standing, shooting, being hit, dying and being laid again, within a
 * running GameplayScene. A test lays an enemy, causes hits or trigger contacts, either directly or
 * by placing a Detector around it, lets frames pass and reads the state back. ShotTimes records
 * shots from the animator's impact trigger, and AssertFacesTheSquad checks the heading both
 * standing and lying. Several tests put one instance through Init again after a fall, so that
 * anything death left behind would show. Others count the bytes allocated on the current thread,
 * and warm the code up first.
 */
using System.Numerics;
using Corvel;
using Engine;
using Engine.Physics;

namespace Corvel.Tests.Gameplay.Enemies;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class EnemyBehaviorTests
{
    private static readonly Vector3 At = new(0f, 0f, GameplayScene.FAR);

    /// <summary>A detector box like the squad's, standing on its own at <paramref name="at"/>.</summary>
    private static TargetDetector Detector(World world, Vector3 at)
    {
        var obj = new SceneObject(world, "Test Detector") { Layer = GameScene.DETECTOR_LAYER };
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        // Centre 11 and depth 18 make the box reach from 2 to 20 ahead of the object along Z, and
        // 3.5 to either side. An enemy 10 ahead is inside, one 40 ahead is outside.
        box.Center = new Vector3(0f, 1f, 11f);
        box.Size = new Vector3(7f, 3f, 18f);
        var detector = obj.AddComponent<TargetDetector>();
        detector.boxCollider = box;
        detector.Init();
        return detector;
    }

    /// <summary>
    /// Returns a list that keeps growing while the scene runs, so call it before the frames of
    /// interest. Times are world time in seconds, taken when the impact trigger fires; other
    /// triggers are ignored.
    /// </summary>
    private static List<float> ShotTimes(EnemyBehavior enemy)
    {
        var times = new List<float>();
        enemy.animator!.TriggerFired += id =>
        {
            if (id == CharacterGraphicsBehavior.ImpactHash) times.Add(enemy.World.Time.Time);
        };
        return times;
    }

    private static void AssertFacesTheSquad(EnemyBehavior enemy)
    {
        // The squad runs along +Z towards the enemy, so the enemy looks down -Z (its body's right stays on -X as it falls).
        var right = Vector3.Transform(Vector3.UnitX, enemy.Transform.Rotation);
        // The limit of -0.99 allows about 8 degrees of turn. A tilt about the X axis passes
        // unnoticed, which is why being upright needs a check of its own.
        Assert.True(right.X < -0.99f, $"the enemy's right points along {right}");
    }

    [Fact]
    public void An_enemy_faces_the_squad_once_laid_while_it_stands_and_as_it_falls()
    {
        using var scene = new GameplayScene();
        var enemy = scene.Enemy(5f, At, fireRate: 0f);
        // Checked before any frame has run, so the heading must come from laying the enemy and not
        // from a later update.
        AssertFacesTheSquad(enemy);
        scene.Frames(30);
        AssertFacesTheSquad(enemy);
        // 100 damage against 5 health, so the enemy is certain to fall.
        enemy.GetHit(100f, enemy.Transform.Position, 1f);
        scene.Frames(20);
        AssertFacesTheSquad(enemy);

        enemy.Clear();
        scene.Frames(1);
        var again = scene.Enemy(5f, At, fireRate: 0f);
        scene.Frames(2);
        AssertFacesTheSquad(again);
    }

    [Fact]
    public void A_pooled_enemy_that_fell_faces_the_squad_upright_when_it_is_laid_again()
    {
        using var scene = new GameplayScene();
        var record = new EnemyLevelData { id = "enemy_rifleman", position = At, health = 5f, damage = 1f, gunId = "gun_rifle" };
        // Taken from the skins manager by hand so that the same instance can be recognised when
        // the pool hands it out again.
        var enemy = LevelController.SkinsManager!.GetEnemy("enemy_rifleman")!;
        enemy.Init(record);
        scene.Frames(2);
        enemy.GetHit(100f, enemy.Transform.Position, 1f);
        scene.Frames(30);
        enemy.Clear();
        scene.Frames(1);

        EnemyBehavior again;
        // The pool may offer other instances first, so enemies are drawn until the fallen one
        // returns. The loop ends only because Clear made that enemy available again.
        do again = LevelController.SkinsManager!.GetEnemy("enemy_rifleman")!;
        while (again != enemy);
        again.Init(record);
        scene.Frames(3);
        AssertFacesTheSquad(again);
        // The heading check alone would also pass for an enemy lying on its back.
        Assert.True(Vector3.Transform(Vector3.UnitY, again.Transform.Rotation).Y > 0.999f, "the enemy stands upright again");
    }

    [Fact]
    public void Inside_the_detector_an_enemy_shoots_at_once_then_at_its_rate_and_stops_when_it_leaves()
    {
        using var scene = new GameplayScene();
        Detector(scene.World, At);
        var enemy = scene.Enemy(50f, At + new Vector3(0f, 0f, 10f), fireRate: 2f);
        var shots = ShotTimes(enemy);

        scene.Frames(2);
        Assert.True(enemy.IsShooting);
        // The first shot comes on entering and doesn't wait for a full interval.
        Assert.Single(shots);
        // At 2 shots a second the next ones come about 0.5 and 1.0 seconds after the first, which
        // makes 3. Waiting 1.26 seconds stays clear of the one due at 1.5.
        scene.Seconds(1.26f);
        Assert.Equal(3, shots.Count);
        // One decimal of precision leaves room for shots falling on frame boundaries.
        for (var i = 1; i < shots.Count; i++) Assert.Equal(0.5f, shots[i] - shots[i - 1], 1);

        enemy.Transform.Position = At + new Vector3(0f, 0f, 40f);
        scene.Frames(2);
        Assert.False(enemy.IsShooting);
        // Counted after the enemy has left. The 1.5 seconds that follow would fit about three more
        // shots if the routine were still running.
        var count = shots.Count;
        scene.Seconds(1.5f);
        Assert.Equal(count, shots.Count);
        Assert.Empty(scene.Game.Errors());
    }

    [Fact]
    public void An_enemy_without_a_gun_never_shoots()
    {
        using var scene = new GameplayScene();
        Detector(scene.World, At);
        // Stands inside the detector with a rate that would give about five shots in the second,
        // so silence can only be due to the missing gun.
        var enemy = scene.Enemy(5f, At + new Vector3(0f, 0f, 10f), gunId: EnemyBehavior.NO_GUN, fireRate: 5f);
        var shots = ShotTimes(enemy);
        scene.Seconds(1f);

        Assert.Null(enemy.GunBehavior);
        Assert.False(enemy.IsShooting);
        Assert.Empty(shots);
    }

    [Fact]
    public void Rapid_hits_merge_into_one_growing_number_and_a_later_hit_starts_a_new_one()
    {
        using var scene = new GameplayScene();
        var enemy = scene.Enemy(100f, At);
        enemy.GetHit(1.5f, At, 1f);
        var first = enemy.FloatingText!;
        Assert.Equal(enemy.Transform.Position + EnemyBehavior.DamageTextOffset, first.Transform.Position);
        scene.Seconds(0.1f);
        enemy.GetHit(1.5f, At, 1f);
        scene.Seconds(0.1f);
        // Third hit, about 0.2 seconds after the first: the three add up to 4.5 on one text
        // object.
        enemy.GetHit(1.5f, At, 1f);

        Assert.Same(first, enemy.FloatingText);
        Assert.Equal("-4.5", GameplayFeedback.TextOf(first));

        // A pause longer than the 0.1 seconds between the earlier hits, long enough for the next
        // hit to open a new text that starts at its own 2. Health has taken all four hits: 100 -
        // 4.5 - 2 = 93.5.
        scene.Seconds(0.35f);
        enemy.GetHit(2f, At, 1f);
        Assert.NotSame(first, enemy.FloatingText);
        Assert.Equal("-2", GameplayFeedback.TextOf(enemy.FloatingText));
        Assert.Equal(93.5f, enemy.Health.CurrentHealth);
    }

    /// <summary>
    /// 0.25 and 0.75 are exact in binary and so are true ties: one goes down to 0.2, the other up
    /// to 0.8. A whole result such as 12.04 cut to 12 is shown without a decimal.
    /// </summary>
    [Theory]
    [InlineData(4.5f, "-4.5")]
    [InlineData(2f, "-2")]
    [InlineData(0.25f, "-0.2")]
    [InlineData(0.75f, "-0.8")]
    [InlineData(12.04f, "-12")]
    public void Damage_numbers_show_one_decimal_rounded_half_to_even(float damage, string text) => Assert.Equal(text, EnemyBehavior.DamageText(damage));

    [Fact]
    public void A_character_with_more_health_kills_an_enemy_it_runs_into_and_keeps_the_difference()
    {
        using var scene = new GameplayScene();
        var enemy = scene.Enemy(5f, At);
        var soldier = scene.Soldier(7f, At);

        // The contact is delivered by hand, so no physics step is needed. The enemy's 5 health is
        // taken from the soldier's 7, which leaves 2.
        soldier.OnTriggerEnter(enemy.enemyCollider!);

        Assert.True(enemy.IsDying);
        Assert.Equal(0f, enemy.Health.CurrentHealth);
        Assert.Equal(2f, soldier.CurrentHealth);
        Assert.False(soldier.IsDead);
    }

    [Fact]
    public void A_dying_enemy_drops_truncated_items_screams_falls_back_and_returns_to_its_pool()
    {
        using var scene = new GameplayScene();
        var enemy = scene.Enemy(3f, At, dropType: DropableItemType.Money, dropCount: 3, dropValue: 2.9f);
        // Kept in a local because the enemy's own reference is null once the gun has gone back.
        var gun = enemy.GunBehavior!;

        enemy.GetHit(3f, At, 1f);

        // Read without running a frame: drops, disabled collider, scream, haptic and grey look all
        // belong to the hit itself.
        var drops = GameplayScene.ActiveDrops();
        Assert.Equal(3, drops.Count);
        // A value of 2.9 is carried as 2 by each of the three items.
        Assert.All(drops, d => Assert.Equal(2, d.DropAmount));
        Assert.False(enemy.enemyCollider!.Enabled);
        Assert.Single(scene.Cues, c => GameplayFeedback.Screams.Contains(c.Name));
        Assert.Single(scene.Cues, c => c.Kind == "haptic");
        Assert.DoesNotContain(enemy, MovementManager.OppositeMovers);
        var rim = enemy.characterGraphicsBehavior!.characterRenderer[0].Material;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), rim.GetColor(CharacterGraphicsBehavior.RampMaxId));
        Assert.False(rim.IsKeywordEnabled(CharacterGraphicsBehavior.RIM_ON_KEYWORD));

        scene.Seconds(1f);
        Assert.True(enemy.SceneObject.ActiveSelf);
        // The body is thrown back along +Z, away from the squad, and is still visible after one
        // second.
        Assert.InRange(enemy.Transform.Position.Z, At.Z + 2.5f, At.Z + 3f);
        // 2.1 seconds after the hit the enemy is put away, with its collider enabled again for the
        // next use.
        scene.Seconds(1.1f);
        Assert.False(enemy.SceneObject.ActiveSelf);
        // The gun went back to its pool (a soldier of the running level may already carry it again).
        Assert.Null(enemy.GunBehavior);
        Assert.NotSame(enemy.GunHolder, gun.Transform.Parent);
        Assert.True(enemy.enemyCollider.Enabled);

        // A second hit on the fallen enemy changes nothing.
        enemy.GetHit(3f, At, 1f);
        // The first three items are still lying there, so a second death would show as six.
        Assert.Equal(3, GameplayScene.ActiveDrops().Count);
        Assert.Empty(scene.Game.Errors());
    }

    [Fact]
    public void Init_without_an_enemy_record_is_reported_and_forgets_the_old_record()
    {
        using var scene = new GameplayScene(startLevel: false);
        var enemy = scene.Enemy(3f, At);
        // The enemy was laid with a valid record first, so a null LevelData shows that the old
        // record was dropped and not merely never set.
        enemy.Init(new ObstacleLevelData());

        Assert.Null(enemy.LevelData);
        Assert.Equal(["You are trying to init EnemyBehavior with the wrong data!"], scene.Game.Errors());
        scene.Game.Log.Clear();
    }

    [Fact]
    public void A_laid_enemy_falls_grey_and_shows_damage_numbers_without_allocating()
    {
        using var scene = new GameplayScene();
        // An enemy falls once: each round one of its own, all laid first, so none is one used before.
        var enemies = new EnemyBehavior[1 + Allocations.Rounds];
        for (var i = 0; i < enemies.Length; i++) enemies[i] = scene.Enemy(3f, At + new Vector3(i * 10f, 0f, 0f));
        // The damage texts laying the enemies made, looked up before anything else in this test shows one.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Asks for 0.1, 0.2 and so on up to the warmed limit. Zero bytes means each text was ready
        // before it was asked for.
        for (var k = 1; k <= EnemyBehavior.WARM_DAMAGE_TENTHS; k++) EnemyBehavior.DamageText(k / 10f);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);

        var next = 0;
        var renderers = new List<Engine.Rendering.MeshRenderer>();
        // Each round gets the ShowDeathLook of an enemy not used before, handed back as a delegate
        // to be run by the measurement. The renderers kept here are those of the last enemy, whose
        // colours are checked below.
        Assert.Equal(0L, Allocations.LeastOfFresh(() =>
        {
            var enemy = enemies[next++];
            renderers = enemy.characterGraphicsBehavior!.characterRenderer;
            return enemy.ShowDeathLook;
        }));

        Assert.All(renderers, r => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), r.Material.GetColor(CharacterGraphicsBehavior.RampMinId)));
        Assert.Equal("-92.4", EnemyBehavior.DamageText(92.4f));
        Assert.Equal("-0.1", EnemyBehavior.DamageText(0.1f));
        Assert.Equal("-200", EnemyBehavior.DamageText(200f));
        Assert.Equal("-200.1", EnemyBehavior.DamageText(200.1f)); // past the warmed ones: made when first shown
    }

    [Fact]
    public void Starting_to_shoot_again_and_again_allocates_nothing_once_warm()
    {
        using var scene = new GameplayScene(startLevel: false); // no level played: the routine runs, no shots are fired
        // Placed 500 away so that its box never meets the enemy; entries and exits come only from
        // the direct calls below.
        var detector = Detector(scene.World, At + new Vector3(0f, 0f, 500f));
        var enemy = scene.Enemy(50f, At, fireRate: 2f);
        var bytes = 0L;
        void Cycle(int times)
        {
            for (var i = 0; i < times; i++)
            {
                // Only the entry is measured; the exits and frames between them stay out of the
                // sum.
                var before = GC.GetAllocatedBytesForCurrentThread();
                enemy.OnTriggerEnter(detector.boxCollider!);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(enemy.IsShooting);
                scene.Frames(1);
                enemy.OnTriggerExit(detector.boxCollider!);
                Assert.False(enemy.IsShooting);
                scene.Frames(1);
            }
        }

        Cycle(3);
        // The least of several rounds, as Allocations.LeastOf takes it, of what the trigger entries alone allocated.
        var least = long.MaxValue;
        for (var round = 0; round < Allocations.Rounds; round++)
        {
            // Cycle adds to this captured variable, so it has to start from zero in each round.
            bytes = 0L;
            Cycle(20);
            least = Math.Min(least, bytes);
        }
        Assert.Equal(0L, least);
    }

    [Fact]
    public void A_fallen_enemy_laid_again_looks_as_it_did_before_it_fell()
    {
        using var scene = new GameplayScene();
        var enemy = scene.Enemy(3f, At);
        // The Material objects are kept from before the fall and read again afterwards, so a look
        // that was changed but not restored would show.
        var materials = enemy.characterGraphicsBehavior!.characterRenderer.Select(r => r.Material).ToList();
        // Recorded per material because not all of them need to have a ramp colour. One that had
        // none must be without it again, not just carry a default.
        var hadRamp = materials.Select(m => m.HasColor(CharacterGraphicsBehavior.RampMinId)).ToList();

        enemy.GetHit(3f, At, 1f);
        scene.Seconds(2.2f);
        Assert.False(enemy.SceneObject.ActiveSelf);
        // Activated and initialised by hand in place of a pool request, so it is certain that the
        // same enemy is laid again.
        enemy.SceneObject.SetActive(true);
        enemy.Init(enemy.LevelData!);

        Assert.Equal(hadRamp, materials.Select(m => m.HasColor(CharacterGraphicsBehavior.RampMinId)).ToList());
        Assert.Equal(hadRamp, materials.Select(m => m.HasColor(CharacterGraphicsBehavior.RampMaxId)).ToList());
        Assert.All(materials, m => Assert.True(m.IsKeywordEnabled(CharacterGraphicsBehavior.RIM_ON_KEYWORD)));
    }
}
