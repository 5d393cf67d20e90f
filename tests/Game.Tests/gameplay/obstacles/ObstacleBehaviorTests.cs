/*
 * Checks how an obstacle trades hit points with a character, labels itself, breaks, drops items
 * and rolls. Each test builds a GameplayScene, lays obstacles at a far point and drives them
 * through GetHit, Destroy, SetMoveSpeed or the soldier's trigger callback, then reads the state
 * back. The break event and the currency are reached through static members, so the class joins
 * the static services collection, and the tests that subscribe to the event take their handlers
 * off again. Where something plays out over time, scene.Seconds must run before the result is
 * read.
 */
using System.Numerics;
using Corvel;

namespace Corvel.Tests.Gameplay.Obstacles;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class ObstacleBehaviorTests
{
    private static readonly Vector3 At = new(0f, 0f, GameplayScene.FAR);

    [Theory]
    [InlineData(10f, 4, 6f, true)] // the character breaks through and keeps the difference
    [InlineData(3f, 4, 0f, false)] // the character falls; the obstacle keeps 1
    [InlineData(4f, 4, 0f, true)] // equal: both go
    public void A_character_that_runs_into_an_obstacle_pays_its_hit_points(float characterHealth, int obstacleHealth, float characterLeft, bool broken)
    {
        using var scene = new GameplayScene();
        var obstacle = scene.Obstacle(obstacleHealth, At);
        var soldier = scene.Soldier(characterHealth, At);

        // The callback is called directly, so the outcome does not hang on a physics step finding
        // the overlap.
        soldier.OnTriggerEnter(obstacle.obstacleCollider!);

        Assert.Equal(characterLeft, soldier.CurrentHealth);
        Assert.Equal(characterLeft <= 0f, soldier.IsDead);
        Assert.Equal(broken, obstacle.IsBroken);
        // The health left is compared just for an obstacle that survives; the rows that break it
        // say nothing of its value afterwards.
        if (!broken) Assert.Equal(obstacleHealth - characterHealth, obstacle.Health);
        Assert.Empty(scene.Game.Errors());
    }

    [Theory]
    [InlineData(5, 0f, "5")]
    [InlineData(6, 0.8f, "6")] // 5.2 shows 6
    [InlineData(1, 0.9999f, "1")] // 0.0001 keeps it alive and shows 1
    [InlineData(2, 1.5f, "1")] // 0.5 shows 1
    public void The_label_shows_the_hit_points_rounded_up(int health, float damage, string shown)
    {
        using var scene = new GameplayScene(startLevel: false);
        var obstacle = scene.Obstacle(health, At);
        // Zero damage skips the hit, so the first row reads the label as laying the obstacle wrote
        // it.
        if (damage > 0f) obstacle.GetHit(damage, At, 1f);

        Assert.False(obstacle.IsBroken);
        Assert.Equal(shown, obstacle.healthText!.Text);
    }

    [Fact]
    public void Breaking_drops_truncated_items_once_and_later_hits_do_nothing()
    {
        using var scene = new GameplayScene();
        // A value of 2.9 tells truncation from rounding: each drop must carry 2, where rounding
        // would give 3.
        var obstacle = scene.Obstacle(5, At, DropableItemType.Money, dropCount: 3, dropValue: 2.9f);
        var destroyed = new List<ObstacleBehavior>();
        ObstacleBehavior.OnObstacleDestroyed += destroyed.Add;

        // 5 - 2 leaves 3, so this hit just relabels; the next one, of 3, brings the health to
        // exactly zero, which must count as broken.
        obstacle.GetHit(2f, At, 1f);
        Assert.Equal("3", obstacle.healthText!.Text);
        obstacle.GetHit(3f, At, 1f);

        var drops = GameplayScene.ActiveDrops();
        Assert.Equal(3, drops.Count);
        Assert.All(drops, d => Assert.Equal(2, d.DropAmount));
        Assert.Equal([obstacle], destroyed);
        Assert.False(obstacle.obstacleCollider!.Enabled);
        Assert.Equal(1, scene.CountCues("obstcleDestroyed"));
        Assert.Equal(0.4f, scene.Cues.Single(c => c.Name == "obstcleDestroyed").Volume);
        // Taken after the break, so the late calls can be shown to add no sound whatever number
        // the first two hits made.
        var hitSounds = scene.CountCues("objectHit");

        obstacle.GetHit(10f, At, 1f);
        // GetHit and Destroy both can break an obstacle, so both are tried on one that is already
        // broken.
        obstacle.Destroy(scene.Soldier(10f, At));

        Assert.Equal(hitSounds, scene.CountCues("objectHit"));
        Assert.Equal(3, GameplayScene.ActiveDrops().Count);
        Assert.Single(destroyed);
        // A delegate made anew from the same list and method equals the subscribed one, so this
        // does remove it from the static event.
        ObstacleBehavior.OnObstacleDestroyed -= destroyed.Add;

        // The debris plays out, then the obstacle is back in its pool with its body shown again.
        scene.Seconds(3f);
        Assert.False(obstacle.SceneObject.ActiveSelf);
        Assert.True(obstacle.visuals!.SceneObject.ActiveSelf);
        Assert.Empty(scene.Game.Errors());
    }

    [Fact]
    public void An_obstacle_without_drops_drops_nothing()
    {
        using var scene = new GameplayScene();
        // Count and value are both set, so the None type alone must hold the drops back.
        var obstacle = scene.Obstacle(1, At, DropableItemType.None, dropCount: 3, dropValue: 5f);
        obstacle.GetHit(1f, At, 1f);

        Assert.True(obstacle.IsBroken);
        Assert.Empty(GameplayScene.ActiveDrops());
    }

    [Fact]
    public void The_character_that_broke_through_collects_the_drops_even_in_flight()
    {
        using var scene = new GameplayScene();
        var soldier = scene.Soldier(10f, At - new Vector3(0f, 0f, 5f));
        var obstacle = scene.Obstacle(2, At, DropableItemType.Money, dropCount: 2, dropValue: 4f);
        // The balance is read first because the test checks a gain: two drops of 4 add 8 to
        // whatever was there.
        var money = CurrencyController.Get(CurrencyType.Money);

        obstacle.Destroy(soldier);
        var drops = GameplayScene.ActiveDrops();
        Assert.Equal(2, drops.Count);
        // Just past the pickup delay the drops are marked as picked; they leave the scene only
        // after the flight time waited for below.
        scene.Seconds(obstacle.autoPickUpDelay + 0.05f);
        Assert.All(drops, d => Assert.True(d.IsPicked));
        scene.Seconds(ItemDropBehaviour.PICK_FLIGHT_TIME + 0.1f);

        Assert.Equal(money + 8, CurrencyController.Get(CurrencyType.Money));
        Assert.Empty(GameplayScene.ActiveDrops());
        Assert.Empty(scene.Game.Errors());
    }

    [Fact]
    public void Moving_obstacles_roll_at_a_fifth_of_their_speed_and_stop_rolling_when_they_stop()
    {
        using var scene = new GameplayScene();
        var obstacle = scene.Obstacle(5, At);
        obstacle.SetMoveSpeed(true, 10f);
        // A speed of 10 gives 10 / 5 = 2, and it must have reached the animator as well as the
        // property.
        scene.Seconds(0.5f);
        Assert.Equal(2f, obstacle.RotationSpeed);
        Assert.Equal(2f, obstacle.animator!.GetFloat(ObstacleBehavior.ROLLING_SPEED));

        obstacle.SetMoveSpeed(false, 0f);
        scene.Seconds(0.5f);
        Assert.Equal(0f, obstacle.animator.GetFloat(ObstacleBehavior.ROLLING_SPEED));
    }

    [Fact]
    public void A_laid_obstacle_has_the_label_texts_of_all_its_hit_points_ready()
    {
        using var scene = new GameplayScene();
        scene.Obstacle(1733, new Vector3(0f, 0f, GameplayScene.FAR));
        // Laying the obstacle must have cached the texts for 0 to 1733. One text still built in
        // the loop would allocate and lift the thread's byte count above the starting figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n <= 1733; n++) NumberTextCache.Get(ObstacleBehavior.LABEL_PREFIX, (double)n, ObstacleBehavior.LABEL_FORMAT);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1733", NumberTextCache.Get(ObstacleBehavior.LABEL_PREFIX, 1733.0, ObstacleBehavior.LABEL_FORMAT));
    }

    [Fact]
    public void A_listener_that_fails_on_a_break_is_logged_and_the_others_still_hear_of_it()
    {
        using var scene = new GameplayScene();
        var obstacle = scene.Obstacle(1, At);
        var heard = new List<ObstacleBehavior>();
        // Subscribed ahead of the recording listener on purpose: in a plain multicast call the
        // exception would end the round before the second one was reached.
        ObstacleCallback failing = _ => throw new InvalidOperationException("listener failed");
        ObstacleBehavior.OnObstacleDestroyed += failing;
        ObstacleBehavior.OnObstacleDestroyed += heard.Add;
        try
        {
            obstacle.GetHit(5f, At, 1f);
        }
        finally
        {
            // Both handlers come off even if the hit throws, since a failing listener left on a
            // static event would disturb later tests.
            ObstacleBehavior.OnObstacleDestroyed -= failing;
            ObstacleBehavior.OnObstacleDestroyed -= heard.Add;
        }

        Assert.Equal([obstacle], heard);
        Assert.Contains(scene.Game.Errors(), e => e.Contains("listener failed", StringComparison.Ordinal));
        scene.Game.Log.Clear();
    }
}
