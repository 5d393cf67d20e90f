/*
 * Follows a level through its outcomes: failed, completed, stopped at the chest or revived. Most
 * tests begin with GameSceneFixture.StartedLevel, trigger the event through the static controllers
 * and then step frames, because pages and buttons need time to react. What decides between failure
 * and completion is whether LevelController.ReachedSecondStage was called before the squad died.
 */
using Corvel;

namespace Game.Tests.Startup;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class GameFlowTests
{
    private static void KillSquad()
    {
        // Relies on Die taking the character out of the list at once; otherwise the loop would not
        // end. Going from the last entry avoids shifting the others.
        var squad = PlayerBehavior.Instance!;
        while (squad.Characters.Count > 0) squad.Characters[^1].Die();
    }

    private static int SavedLevelNumberOnDisk()
    {
        // Goes through the save controller's global save and finds the entry by the hash of its
        // name. It returns -1 when there is none, which cannot be confused with level 0.
        var save = SaveController.GetGlobalSave();
        var hash = SaveNameHash.Hash("Level Number Save");
        foreach (var c in save.SaveObjectsList)
            if (c.Hash == hash) return c.Restore<LevelNumberSave>().levelNumber;
        return -1;
    }

    [Fact]
    public void Losing_the_last_character_before_the_first_finish_fails_the_level_and_the_same_level_is_rebuilt()
    {
        using var game = GameSceneFixture.StartedLevel();
        KillSquad();

        Assert.False(GameController.IsGameplayActive);
        Assert.True(UIController.IsPageDisplayed<UIGameOver>());
        Assert.False(UIController.IsPageDisplayed<UIGame>());
        Assert.Equal(0, GameController.LevelNumber);

        var noThanks = UIController.GetPage<UIGameOver>()!.noThanksButton!;
        // The button cannot be pressed as soon as the page opens; 60 frames allow it one second.
        Assert.True(game.RunUntil(() => noThanks.IsInteractable, 60));
        noThanks.Click();
        game.Frames(30);
        Assert.True(UIController.IsPageDisplayed<UIMainMenu>());
        Assert.True(LevelController.LevelLoaded);
        Assert.Equal(0, LevelController.LoadedLevelIndex);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void Losing_the_squad_after_the_first_finish_completes_the_level_which_is_saved_before_continue_can_be_pressed()
    {
        using var game = GameSceneFixture.StartedLevel();
        var changes = 0;
        GameController.OnLevelChangedEvent += () => changes++;
        // This call alone turns the same loss into a completed level.
        LevelController.ReachedSecondStage();
        KillSquad();

        Assert.False(GameController.IsGameplayActive);
        Assert.True(UIController.IsPageDisplayed<UIComplete>());
        Assert.Equal(1, GameController.LevelNumber);
        Assert.Equal(1, changes);
        // Checked before any press, so leaving the game on this page does not lose the progress.
        Assert.Equal(1, SavedLevelNumberOnDisk());

        var page = UIController.GetPage<UIComplete>()!;
        var button = page.noThanksButton!;
        var money = CurrencyController.Get(CurrencyType.Money);
        button.Click(); // the reward is not paid yet: the press does nothing
        Assert.True(UIController.IsPageDisplayed<UIComplete>());
        Assert.False(button.Interactable);
        // Up to five seconds for the payout. The balance was read before it, so the difference is
        // the level's reward and the early press added nothing.
        Assert.True(game.RunUntil(() => page.RewardPaid, 300));
        Assert.Equal(money + LevelController.LevelData!.rewardAmount, CurrencyController.Get(CurrencyType.Money));
        Assert.Equal("+" + LevelController.LevelData.rewardAmount, page.rewardAmountText!.Value);
        button.Click();
        button.Click(); // a second press while the page closes starts nothing more
        game.Frames(30);
        Assert.True(UIController.IsPageDisplayed<UIMainMenu>());
        Assert.Equal(1, LevelController.LoadedLevelIndex);
        Assert.Equal(1, GameController.LevelNumber);
        Assert.Equal(1, LevelController.StageId);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void Enter_starts_the_level_from_the_main_menu_and_leaves_the_failed_page()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        game.World.Input.SetKey(Engine.Input.Key.Enter, true);
        game.Frames(1);
        // Enter is released after one frame, so it is not held when the failed page opens later.
        game.World.Input.SetKey(Engine.Input.Key.Enter, false);
        Assert.True(GameController.IsGameplayActive);
        game.Frames(2);
        KillSquad();
        var noThanks = UIController.GetPage<UIGameOver>()!.noThanksButton!;
        Assert.True(game.RunUntil(() => noThanks.IsInteractable, 60));
        game.World.Input.SetKey(Engine.Input.Key.Space, true);
        game.Frames(30);
        Assert.True(UIController.IsPageDisplayed<UIMainMenu>());
        Assert.False(GameController.IsGameplayActive); // the held key does not start the next level by itself
    }

    [Fact]
    public void Reaching_the_chest_stops_gameplay_without_completing_the_level()
    {
        using var game = GameSceneFixture.StartedLevel();
        GameController.OnChestReached();
        // The position is taken after the chest call, so the exact comparison shows that the squad
        // does not move at all in the next 30 frames.
        var z = PlayerBehavior.Instance!.Transform.Position.Z;
        game.Frames(30);

        Assert.False(GameController.IsGameplayActive);
        Assert.Equal(z, PlayerBehavior.Instance.Transform.Position.Z);
        Assert.Equal(0, GameController.LevelNumber);
        Assert.False(UIController.IsPageDisplayed<UIComplete>());
    }

    [Fact]
    public void A_revive_brings_a_character_back_that_is_immune_for_the_configured_time()
    {
        using var game = GameSceneFixture.StartedLevel();
        KillSquad();
        GameController.OnRevive();

        var squad = PlayerBehavior.Instance!;
        var c = Assert.Single(squad.Characters);
        Assert.True(GameController.IsGameplayActive);
        Assert.True(UIController.IsPageDisplayed<UIGame>());
        Assert.True(c.IsImmortal);
        var before = c.CurrentHealth;
        // A hit of 1000 must leave the health unchanged while the immunity lasts.
        c.TakeDamage(1000f, c.Transform.Position);
        Assert.Equal(before, c.CurrentHealth);

        // Turns seconds into frames at 60 per second, with five to spare: a duration of 2 would
        // give 125 frames.
        game.Frames((int)(GameController.InvulnerabilityAfterReviveDuration * 60f) + 5);
        Assert.False(c.IsImmortal);
    }
}
