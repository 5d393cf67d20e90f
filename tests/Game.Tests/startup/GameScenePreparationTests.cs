/*
 * Builds the game scene in two ways and requires the same result from both. One path loads it
 * immediately in the fixture; the other loads it asynchronously with activation held back, then
 * lets the switch happen. Each path boots its own fixture, reduces the running game to a text and
 * disposes the fixture, so the two must run one after the other because they share static
 * services.
 */
using Corvel;
using Engine;
using Engine.Scenes;

namespace Game.Tests.Startup;

/// <summary>The game scene built over the frames of a held load is the scene built at once.</summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class GameScenePreparationTests
{
    /// <summary>What a player's first frames depend on: pools and their instances, effects, objects, the log, the menu and the level behind it.</summary>
    private static string Describe(GameSceneFixture game)
    {
        var world = game.World;
        // Each pool reads name=surviving/active, so 10 instances with 3 switched on give "10/3";
        // sorting keeps registration order from mattering.
        var pools = PoolManager.Pools
            .Select(p => p.Name + "=" + (p is Pool pool ? pool.pooledObjects.Count(o => !o.IsDestroyed) + "/" + pool.pooledObjects.Count(o => o.ActiveSelf) : "?"))
            .Order(StringComparer.Ordinal);
        var roots = world.Scenes.Active.Roots.Select(o => o.Name + (o.ActiveSelf ? "+" : "-")).Order(StringComparer.Ordinal);
        return string.Join("\n",
            "scene " + world.Scenes.Active.Name,
            "pools " + string.Join(" ", pools),
            "effects " + ParticlesController.SpareCaseCount + " spare cases, " + ParticlesController.ActiveCount + " playing",
            "roots " + string.Join(" ", roots),
            "menu " + UIController.IsPageDisplayed<UIMainMenu>(),
            "level " + LevelController.LevelLoaded + " #" + LevelController.LoadedLevelIndex + " squad " + (PlayerBehavior.Instance?.Characters.Count ?? -1),
            "errors " + string.Join(" | ", game.Log.Errors),
            "warnings " + string.Join(" | ", game.Log.Warnings));
    }

    private static string BuiltAtOnce()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        return Describe(game);
    }

    private static (string Described, int Steps, int PoolsAdded) Prepared()
    {
        // The fixture's own scene at index 0 only registers the real one, which therefore gets
        // index 1 and is not yet built.
        using var game = new GameSceneFixture(sceneBuilder: w => w.Scenes.Add(new SceneDefinition(GameScene.NAME, GameScene.Build) { Prepare = GameScene.Prepare }));
        var poolsBefore = PoolManager.Pools.Count;
        var load = game.World.Scenes.LoadAsync(1);
        load.AllowSceneActivation = false;
        Assert.True(game.RunUntil(() => load.Progress >= 0.9f, 200));
        var steps = load.PreparationSteps;
        // Counted while activation is still held, so pools made by the switch itself are left out.
        var poolsAdded = PoolManager.Pools.Count - poolsBefore;
        load.AllowSceneActivation = true;
        Assert.True(game.RunUntil(() => load.IsDone, 5));
        game.Frames(2);
        return (Describe(game), steps, poolsAdded);
    }

    [Fact]
    public void The_scene_prepared_over_several_frames_is_the_scene_built_at_once()
    {
        var atOnce = BuiltAtOnce();
        var (prepared, steps, poolsAdded) = Prepared();

        Assert.Equal(atOnce, prepared);
        // Equality alone would also pass if both builds had failed alike, so the menu and level
        // must really be there.
        Assert.Contains("menu True", prepared, StringComparison.Ordinal);
        Assert.Contains("level True", prepared, StringComparison.Ordinal);
        // Read over two frames ahead of the switch; no pool is registered before it.
        Assert.Equal(2, steps);
        Assert.Equal(0, poolsAdded);
    }
}
