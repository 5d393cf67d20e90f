using Corvel;
using Engine;
using Game.Tests.Startup;

namespace Corvel.Tests.Gameplay.Finish;

/// <summary>The bot plays every shipped level in one run; each one ends, won or failed, and nothing is logged at error level.</summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class ShippedLevelsPlaythroughTests
{
    internal static void StartWallet(World world)
    {
        LevelModels.EnsureRegistered(world.Templates);
        var currencies = ProgressionContent.LoadCurrencies(world.Content.Root, world.Templates, new ContentReport());
        Assert.NotNull(currencies);
        CurrencyController.Init(currencies!, world);
    }

    [Fact]
    public void Every_shipped_level_ends_won_or_failed()
    {
        using var game = new GameSceneFixture(StartWallet);
        var count = LevelController.Database!.levels.Count;
        var bot = AutoplayBot.Enable(game.World, new AutoplaySettings { FirstLevel = 0, LastLevel = count - 1, PageDelayFrames = 5, BaseSeed = 5 });
        var finished = game.RunUntil(() => bot.Report.Finished, 60 * 200 * count);
        Assert.True(finished, string.Join("; ", bot.Report.Levels.Select(l => $"{l.LevelIndex}:{l.Outcome}:{l.Frames}")) + $" complete={UIController.IsPageDisplayed<UIComplete>()} over={UIController.IsPageDisplayed<UIGameOver>()} menu={UIController.IsPageDisplayed<UIMainMenu>()} btn={UIController.GetPage<UIComplete>()?.noThanksButton?.Interactable} {UIController.GetPage<UIGameOver>()?.noThanksButton?.Interactable} " + string.Join(";", game.Errors()));

        var levels = bot.Report.Levels;
        Assert.Equal(count, levels.Count);
        Assert.All(levels, l => Assert.Contains(l.Outcome, new[] { LevelRunResult.WON, "failed" }));
        // The first level is won at the chest: the squad is still standing when the level completes.
        Assert.Equal(LevelRunResult.WON, levels[0].Outcome);
        Assert.True(levels[0].SquadSize > 0);
        Assert.Empty(game.Errors());
    }
}
