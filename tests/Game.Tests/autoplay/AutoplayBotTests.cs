/*
 * Drives the autoplay bot through real levels in a headless game and checks what it reports, how
 * it steers, when it waits for the platform and how it spends money between levels. A test builds
 * a GameSceneFixture, enables the bot on its world and runs frames until
 * GameController.IsGameplayActive shows that the bot has started a level. Several tests then end
 * the level themselves by killing the squad, and read the outcome from the bot's report. Progress
 * is read through statics such as LevelController, PlayerBehavior and UIController, so these are
 * shared state and the fixture must exist before they are used. The gate score theory needs no
 * world and compares plain values.
 */
using Corvel;
using Corvel.Upgrades;
using Game.Tests.Startup;

namespace Game.Tests.Autoplay;

/// <summary>
/// The tests read and change process-wide controllers, so the class belongs to the collection that
/// runs alone; in parallel, two worlds would overwrite each other's level and squad.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class AutoplayBotTests
{
    /// <summary>
    /// Changes the settings object it is given and returns that same object, so the call can be
    /// nested around FromCommandLine, which takes no page delay.
    /// </summary>
    private static AutoplaySettings WithDelay(AutoplaySettings settings)
    {
        settings.PageDelayFrames = 3;
        return settings;
    }

    [Fact]
    public void The_bot_starts_a_level_from_the_menu_and_reports_it_as_running_when_stopped()
    {
        using var game = new GameSceneFixture();
        var bot = AutoplayBot.Enable(game.World, new AutoplaySettings { PageDelayFrames = 5 });
        Assert.True(game.RunUntil(() => GameController.IsGameplayActive, 60));
        game.Frames(120);

        var report = bot.Stop();
        var run = Assert.Single(report.Levels);
        Assert.Equal(0, run.LevelIndex);
        Assert.Equal(1, run.LevelNumber);
        Assert.Equal("running", run.Outcome);
        // Gameplay was seen as active just before the 120 frames were run, so the bot's own count
        // may differ by the frames around that moment: 119 to 122.
        Assert.InRange(run.Frames, 119, 122);
        Assert.True(run.SquadSize >= 1);
        Assert.True(report.Finished);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void The_steady_stretch_begins_once_the_finalizers_of_a_collection_in_the_levels_first_frames_have_run()
    {
        using var game = new GameSceneFixture();
        var bot = AutoplayBot.Enable(game.World, new AutoplaySettings { PageDelayFrames = 5 });
        Assert.True(game.RunUntil(() => GameController.IsGameplayActive, 60));
        game.Frames(10);
        // The finalizer thread advances this counter while the test thread reads it, hence the
        // volatile reads. Taking the value before the drop makes the later comparison independent
        // of finalizers that ran earlier in the process.
        var before = Volatile.Read(ref SlowFinalizable.Finalized);
        SlowFinalizable.Drop(1000);
        // Nothing waits for pending finalizers here: the level has to go on while they are still
        // running, or the test would not show that the bot holds back its steady stretch for them.
        GC.Collect();

        Assert.True(game.RunUntil(() => bot.Report.Levels[^1].Frames >= AutoplayBot.STEADY_AFTER_FRAMES, 200));

        Assert.True(Volatile.Read(ref SlowFinalizable.Finalized) > before, "the steady stretch began while the finalizer thread was still at work");
    }

    [Fact]
    public void A_range_that_starts_past_the_first_level_shows_the_level_it_plays()
    {
        using var game = new GameSceneFixture();
        // FirstLevel and LastLevel are zero-based here: 2 loads level index 2, which the player
        // sees as "LEVEL 3".
        AutoplayBot.Enable(game.World, new AutoplaySettings { PageDelayFrames = 1, FirstLevel = 2, LastLevel = 2 });
        Assert.True(game.RunUntil(() => GameController.IsGameplayActive, 60));
        Assert.Equal(2, LevelController.LoadedLevelIndex);
        Assert.Equal("LEVEL 3", UILevelNumberText.Instance!.levelNumberText!.Value);
    }

    [Fact]
    public void The_bot_heads_for_the_best_gate_of_the_next_row()
    {
        using var game = new GameSceneFixture();
        var bot = AutoplayBot.Enable(game.World, new AutoplaySettings { PageDelayFrames = 1 });
        Assert.True(game.RunUntil(() => GameController.IsGameplayActive, 30));
        game.Frames(2);

        var squadZ = PlayerBehavior.Instance!.Transform.Position.Z;
        GateBehavior? best = null;
        var bestScore = float.NegativeInfinity;
        var rowZ = float.PositiveInfinity;
        // Finds the nearest row more than 0.3 ahead of the squad. A gate replaces the current row
        // only if it is over 0.5 closer, so with gates at 20, 20.2 and 40 the row stays at 20, and
        // the next loop accepts both 20 and 20.2 as members of it.
        foreach (var g in LevelController.LevelSpawner!.Gates)
            if (g.Transform.Position.Z > squadZ + 0.3f && g.Transform.Position.Z < rowZ - 0.5f) rowZ = g.Transform.Position.Z;
        foreach (var g in LevelController.LevelSpawner.Gates)
        {
            if (Math.Abs(g.Transform.Position.Z - rowZ) > 0.5f) continue;
            var score = GateScore.Of(g);
            if (score > bestScore) { bestScore = score; best = g; }
        }
        Assert.NotNull(best);
        // The target is exact as soon as the gate is chosen, while the squad needs time to move
        // there; hence 60 more frames and a looser one-decimal check below.
        Assert.Equal(best!.Transform.Position.X, bot.TargetX, 3);
        game.Frames(60);
        Assert.Equal(best.Transform.Position.X, MovementManager.CurrentMovementMode!.Position.X, 1);
    }

    [Fact]
    public void The_bot_records_each_result_presses_on_and_plays_the_levels_of_its_range_in_turn()
    {
        using var game = new GameSceneFixture();
        // On the command line levels count from 1: levels 2 to 3, two runs each, seeds from 77.
        // That gives four runs with level indexes 1, 1, 2, 2 and seeds 77 to 80.
        var settings = AutoplaySettings.FromCommandLine("good", 2, 3, 2, 77);
        var bot = AutoplayBot.Enable(game.World, WithDelay(settings));
        var outcomes = new[] { false, true, false, true };
        foreach (var won in outcomes)
        {
            Assert.True(game.RunUntil(() => GameController.IsGameplayActive, 120));
            game.Frames(10);
            // A squad that dies after the second stage was reached has won the level; one that
            // dies before it has failed. This call alone decides the outcome of the run.
            if (won) LevelController.ReachedSecondStage();
            var squad = PlayerBehavior.Instance!;
            while (squad.Characters.Count > 0) squad.Characters[^1].Die();
            Assert.True(game.RunUntil(() => UIController.IsPageDisplayed<UIMainMenu>() && !GameController.IsGameplayActive, 240));
        }
        Assert.True(game.RunUntil(() => bot.Report.Finished, 120));

        var levels = bot.Report.Levels;
        Assert.Equal(4, levels.Count);
        Assert.Equal(new[] { 1, 1, 2, 2 }, levels.Select(l => l.LevelIndex).ToArray());
        Assert.Equal(new[] { "failed", "won", "failed", "won" }, levels.Select(l => l.Outcome).ToArray());
        Assert.Equal(new int?[] { 77, 78, 79, 80 }, levels.Select(l => l.Seed).ToArray());
        Assert.All(levels, l => Assert.Equal(0, l.SquadSize));
        // Ten frames were run before the squad was killed; the rest of the range covers the frames
        // around the start and the end of the level.
        Assert.All(levels, l => Assert.InRange(l.Frames, 10, 14));
        Assert.Equal(0, levels[0].MoneyEarned);
        Assert.Equal(LevelController.Database!.levels[1].rewardAmount, levels[1].MoneyEarned);
        Assert.Equal(2, bot.Report.Won);
        Assert.Equal(2, bot.Report.Failed);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void The_bot_starts_no_level_while_the_platform_is_at_work_and_headless_frames_keep_pace_meanwhile()
    {
        using var game = new GameSceneFixture();
        var busy = true;
        var bot = AutoplayBot.Enable(game.World, new AutoplaySettings { PageDelayFrames = 1, PlatformBusy = () => busy });
        game.Frames(60);
        Assert.False(GameController.IsGameplayActive);
        Assert.True(game.World.Time.WaitsOnOutside);

        busy = false;
        // Checked without running a frame in between: the wait must follow the platform's answer
        // at once, not at the next frame.
        Assert.False(game.World.Time.WaitsOnOutside);
        Assert.True(game.RunUntil(() => GameController.IsGameplayActive, 30));
        game.Frames(10);
        busy = true;
        var squad = PlayerBehavior.Instance!;
        while (squad.Characters.Count > 0) squad.Characters[^1].Die();
        // The result page does not wait; the next level does.
        Assert.True(game.RunUntil(() => UIController.IsPageDisplayed<UIMainMenu>() && !GameController.IsGameplayActive, 240));
        game.Frames(60);
        Assert.False(GameController.IsGameplayActive);
        Assert.True(game.World.Time.WaitsOnOutside);

        // A bot stopped while it waits leaves no wait behind.
        bot.Stop();
        Assert.False(game.World.Time.WaitsOnOutside);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void After_the_last_level_of_its_range_the_bot_finishes_without_waiting_for_the_platform()
    {
        using var game = new GameSceneFixture();
        var settings = WithDelay(AutoplaySettings.FromCommandLine("good", 1, 1, 1, 7));
        var busy = false;
        settings.PlatformBusy = () => busy;
        var bot = AutoplayBot.Enable(game.World, settings);
        Assert.True(game.RunUntil(() => GameController.IsGameplayActive, 60));
        // The platform turns busy only once the last level is running and stays so to the end, so
        // the bot can finish only if it skips the wait when no level follows.
        busy = true;
        var squad = PlayerBehavior.Instance!;
        while (squad.Characters.Count > 0) squad.Characters[^1].Die();
        Assert.True(game.RunUntil(() => bot.Report.Finished, 300));
        Assert.False(game.World.Time.WaitsOnOutside);
    }

    [Fact]
    public void A_platform_that_never_settles_holds_the_bot_no_longer_than_its_wait_limit()
    {
        using var game = new GameSceneFixture();
        // The platform is busy for good, so only the limit can release the bot; zero lets it
        // expire without real waiting.
        AutoplayBot.Enable(game.World, new AutoplaySettings { PageDelayFrames = 1, PlatformBusy = static () => true, PlatformWaitLimit = TimeSpan.Zero });
        Assert.True(game.RunUntil(() => GameController.IsGameplayActive, 30));
    }

    [Fact]
    public void Between_the_levels_of_a_range_the_bot_spends_the_median_earnings_and_every_run_of_a_level_starts_alike()
    {
        using var game = new GameSceneFixture();
        var bot = AutoplayBot.Enable(game.World, WithDelay(AutoplaySettings.FromCommandLine("good", 1, 2, 2, 5)));
        for (var run = 0; run < 4; run++)
        {
            Assert.True(game.RunUntil(() => GameController.IsGameplayActive, 120));
            game.Frames(10);
            LevelController.ReachedSecondStage();
            var squad = PlayerBehavior.Instance!;
            while (squad.Characters.Count > 0) squad.Characters[^1].Die();
            Assert.True(game.RunUntil(() => UIController.IsPageDisplayed<UIMainMenu>() && !GameController.IsGameplayActive, 400));
        }
        Assert.True(game.RunUntil(() => bot.Report.Finished, 120));

        var runs = bot.Report.Levels;
        Assert.Equal(4, runs.Count);
        Assert.All(runs, r => Assert.Equal(LevelRunResult.WON, r.Outcome));
        // The second run of a level must not profit from the first: money and upgrades are put
        // back to what the first run started with.
        Assert.Equal(runs[0].MoneyAtStart, runs[1].MoneyAtStart);
        Assert.Equal(runs[0].Upgrades, runs[1].Upgrades);
        Assert.Equal(runs[2].MoneyAtStart, runs[3].MoneyAtStart);
        Assert.Equal(runs[2].Upgrades, runs[3].Upgrades);

        // What level 2 started with is what level 1 left, less the stages bought with it.
        var upgrades = UpgradesController.ActiveUpgrades;
        Assert.True(UpgradePlan.TryParseStages(runs[0].Upgrades, out var before));
        Assert.True(UpgradePlan.TryParseStages(runs[2].Upgrades, out var after));
        var spent = 0;
        var bought = 0;
        foreach (var u in upgrades)
        {
            var name = u.UpgradeType.ToString();
            // Prices each stage gained between the two levels: from stage 1 to stage 3 it adds the
            // costs of stages 2 and 3.
            for (var stage = before[name] + 1; stage <= after[name]; stage++)
            {
                spent += u.GetUpgradeCost(stage);
                bought++;
            }
        }
        // With two runs the median is their mean. Starting with 0, earning 100 and 120 and
        // spending 90 would leave 20 for level 2. The mean can end in a half, so the check below
        // compares whole numbers.
        var earned = (runs[0].MoneyEarned + runs[1].MoneyEarned) / 2.0;
        Assert.Equal(runs[0].MoneyAtStart + earned - spent, runs[2].MoneyAtStart, 0);
        Assert.True(bought > 0);
        // The bot buys until nothing more is affordable: each upgrade is either maxed out or its
        // next stage costs more than the money left.
        Assert.All(upgrades, u => Assert.True(u.IsMaxedOut || u.GetUpgradeCost(after[u.UpgradeType.ToString()] + 1) > runs[2].MoneyAtStart));

        var rows = bot.Report.Balance;
        Assert.Equal(new[] { 1, 2 }, rows.Select(r => r.LevelNumber));
        Assert.Equal(bought, rows[0].UpgradesAffordable);
        Assert.Equal(1, rows[1].WinRate);
        Assert.Empty(game.Errors());
    }

    /// <summary>
    /// Each row holds the better gate first, then the worse: two more characters over +2 damage,
    /// doubled damage over +1, a fire rate gain over a loss, and a small heal over halved damage.
    /// </summary>
    [Theory]
    [InlineData(GateType.GiveCharacter, OperationType.Plus, 0f, 2, GateType.Damage, OperationType.Plus, 2f, 0)]
    [InlineData(GateType.Damage, OperationType.Multiply, 2f, 0, GateType.Damage, OperationType.Plus, 1f, 0)]
    [InlineData(GateType.FireRate, OperationType.Plus, 1f, 0, GateType.FireRate, OperationType.Minus, 1f, 0)]
    [InlineData(GateType.Health, OperationType.Plus, 5f, 0, GateType.Damage, OperationType.Divide, 2f, 0)]
    public void Gate_scores_prefer_the_gate_a_player_would_take(GateType betterType, OperationType betterOp, float betterValue, int betterAmount,
        GateType worseType, OperationType worseOp, float worseValue, int worseAmount)
    {
        Assert.True(GateScore.Of(betterType, betterOp, betterValue, betterAmount) > GateScore.Of(worseType, worseOp, worseValue, worseAmount));
    }
}
