using Corvel;
using Corvel.Tests.Gameplay.Finish;
using Game.Tests.Startup;

namespace Corvel.Tests.Level;

/// <summary>
/// The level build makes every pooled object the level's fights can use: while the bot plays the densest shipped
/// levels (a squad whose fire rate a gate is shot up to one shot a frame, shotgun volleys, crowded gates), no pool
/// holds more instances than it did when play began.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class PoolsInPlayTests
{
    [Theory]
    [InlineData(12)]
    [InlineData(23)]
    public void No_pool_grows_while_a_shipped_level_is_played(int levelNumber)
    {
        using var game = new GameSceneFixture(ShippedLevelsPlaythroughTests.StartWallet);
        var index = levelNumber - 1;
        var bot = AutoplayBot.Enable(game.World, new AutoplaySettings { FirstLevel = index, LastLevel = index, PageDelayFrames = 5, BaseSeed = 1000 });
        var atStart = new Dictionary<IPool, int>();
        var grown = new SortedSet<string>();
        var playedFrames = 0;
        var finished = game.RunUntil(() =>
        {
            if (!GameController.IsGameplayActive)
            {
                atStart.Clear();
                return bot.Report.Finished;
            }
            playedFrames++;
            foreach (var pool in PoolManager.Pools)
            {
                if (!atStart.TryGetValue(pool, out var size)) atStart[pool] = pool.Size;
                else if (pool.Size > size) grown.Add($"{pool.Name} grew from {size}");
            }
            return bot.Report.Finished;
        }, 60 * 240);

        Assert.True(finished);
        Assert.True(playedFrames > 600, $"only {playedFrames} frames were played");
        Assert.Empty(grown);
        Assert.Empty(game.Errors());
    }
}
