/*
 * Plays the game's screens without a display: the result pages, main menu, level label, pause,
 * floating texts and gift-code overlay. Each test builds its own GameSceneFixture, either at the
 * menu or in a started level, and disposes it at the end. Tests act by clicking buttons, setting
 * keys or killing the squad, then run a number of frames so that animations and page changes can
 * advance. Results are read from static controllers and page instances, so a page has to be
 * fetched after the fixture exists.
 */
using Corvel;
using Engine.Input;
using Game.Tests.Startup;

namespace Game.Tests.Progression.Screens;

/// <summary>
/// Pages, controllers and the pause are static, so two fixtures must not be alive at the same time;
/// tests in one xUnit collection run one after another.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class GameScreensTests
{
    /// <summary>
    /// Wins by losing the whole squad after the second stage was reached. Without that first call
    /// the same deaths lead to the game-over page, as the last test shows. Die takes the character
    /// out of the list, which is what ends the loop.
    /// </summary>
    private static void WinLevel()
    {
        LevelController.ReachedSecondStage();
        var squad = PlayerBehavior.Instance!;
        while (squad.Characters.Count > 0) squad.Characters[^1].Die();
    }

    [Theory]
    [InlineData(35)]
    [InlineData(0)]
    public void The_reward_is_paid_once_when_the_first_coin_arrives_and_only_then_can_the_player_continue(int reward)
    {
        using var game = GameSceneFixture.StartedLevel();
        LevelController.LevelData!.rewardAmount = reward;
        var before = CurrencyController.Get(CurrencyType.Money);
        var changes = 0;
        // Counting changes is what makes the case with reward 0 meaningful: the balance stays the
        // same there, so only the event shows that the payment took place, and that it took place
        // once.
        CurrencyController.GetCurrency(CurrencyType.Money).OnCurrencyChanged += (_, _) => changes++;
        WinLevel();

        var page = UIController.GetPage<UIComplete>()!;
        Assert.Equal(reward, page.currentReward);
        Assert.True(game.RunUntil(() => FloatingCloud.ActiveClouds.Count > 0, 120));
        var flight = FloatingCloud.ActiveClouds[0];
        Assert.Equal(UIComplete.COINS_AMOUNT, flight.ElementsAmount);
        // While the coins are in the air nothing is paid and the player cannot leave the page.
        Assert.False(page.RewardPaid);
        Assert.False(page.noThanksButton!.IsInteractable);
        Assert.Equal(before, CurrencyController.Get(CurrencyType.Money));

        Assert.True(game.RunUntil(() => flight.ArrivedCount > 0, 200));
        Assert.True(page.RewardPaid);
        Assert.Equal(1, changes);
        Assert.Equal(before + reward, CurrencyController.Get(CurrencyType.Money));

        // The remaining coins land without paying again, so the balance and the change count stay
        // as they were after the first one. The continue button opens by the end of the flight.
        Assert.True(game.RunUntil(() => flight.IsFinished, 200));
        Assert.Equal(before + reward, CurrencyController.Get(CurrencyType.Money));
        Assert.Equal(1, changes);
        Assert.Equal("+" + reward, page.rewardAmountText!.Value);
        Assert.True(page.noThanksButton.IsInteractable);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void The_tap_to_play_prompt_grows_for_0_9_seconds_and_shrinks_for_as_long()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        var menu = UIController.GetPage<UIMainMenu>()!;
        menu.ShowTapToPlay(immediately: true);
        var prompt = menu.tapToPlayRect!.Transform;
        // At 60 frames a second, 54 frames are 0.9 seconds, so 27 frames are half of the growth.
        // QuadIn gives 0.5 × 0.5 = 0.25 of the rise of 0.05, a scale of 1.0125, in the middle of
        // the accepted range.
        game.Frames(27);
        Assert.InRange(prompt.LocalScale.X, 1.005f, 1.02f); // a quarter of the way in time, QuadIn: a quarter of the way up
        game.Frames(27);
        Assert.Equal(1.05f, prompt.LocalScale.X, 2);
        // Shrinking takes another 54 frames and ends at the starting scale of 1.
        game.Frames(54);
        Assert.Equal(1f, prompt.LocalScale.X, 2);
    }

    [Fact]
    public void A_second_press_of_continue_starts_no_second_return_to_the_main_menu()
    {
        using var game = GameSceneFixture.StartedLevel();
        WinLevel();
        var page = UIController.GetPage<UIComplete>()!;
        Assert.True(game.RunUntil(() => page.noThanksButton!.IsInteractable, 300));
        var menuOpened = 0;
        // Subscribed before the first click, so an opening that happens at once is counted too.
        UIController.PageOpened += (p, _) => { if (p is UIMainMenu) menuOpened++; };

        page.noThanksButton!.Click();
        // The second click comes in the same frame as the first, and the third five frames later,
        // while the return may still be under way. Neither may open the menu again.
        page.noThanksButton.Click();
        game.Frames(5);
        page.noThanksButton.Click();
        game.Frames(30);

        Assert.Equal(1, menuOpened);
        Assert.False(UIController.IsPageDisplayed<UIComplete>());
        Assert.True(UIController.IsPageDisplayed<UIMainMenu>());
    }

    [Fact]
    public void The_level_label_shows_the_next_level_as_soon_as_the_level_changes()
    {
        using var game = GameSceneFixture.StartedLevel();
        var label = UILevelNumberText.Instance!;
        // The stored level number counts from 0 and the label adds one.
        Assert.Equal("LEVEL 1", label.levelNumberText!.Value);
        WinLevel();
        // No frame runs between the win and this check, so the label has to change within the win
        // itself.
        Assert.Equal("LEVEL 2", label.levelNumberText.Value);
    }

    [Fact]
    public void The_last_level_number_shows_without_wrapping_and_does_not_advance_past_it()
    {
        using var game = GameSceneFixture.StartedLevel();
        var label = UILevelNumberText.Instance!;
        // The stored number is 2147483646 and the label shows one more, which is int.MaxValue.
        // Setting the save directly is followed by an explicit label update.
        GameController.Save!.SetLevelNumber(int.MaxValue - 1);
        label.UpdateLevelNumber();
        Assert.Equal("LEVEL 2147483647", label.levelNumberText!.Value);
        WinLevel();
        Assert.Equal(int.MaxValue, GameController.LevelNumber);
        // The stored number is now int.MaxValue, and the label's plus one no longer fits an int:
        // added as an int it would show -2147483648.
        Assert.Equal("LEVEL 2147483648", label.levelNumberText.Value);
        // At the maximum a further increment leaves the number alone instead of wrapping to a
        // negative level.
        GameController.Save.IncrementLevelNumber();
        Assert.Equal(int.MaxValue, GameController.LevelNumber);
    }

    [Fact]
    public void A_negative_level_number_in_the_save_starts_again_from_level_1_with_a_warning()
    {
        // The bad value is put into the save before the scene starts, so the normal startup path
        // reads it and corrects it to 0.
        using var game = new GameSceneFixture(beforeScene: _ => SaveController.GetSaveObject<LevelNumberSave>("Level Number Save")!.SetLevelNumber(-5));
        game.Frames(3);
        Assert.Equal(0, GameController.LevelNumber);
        Assert.Equal("LEVEL 1", UILevelNumberText.Instance!.levelNumberText!.Value);
        Assert.Contains("Level Number Save holds -5, below the first level; it starts again from level 1.", game.Log.Warnings);
    }

    [Fact]
    public void The_level_label_is_shown_in_the_menu_and_during_play_and_hidden_on_the_result_pages()
    {
        using var game = GameSceneFixture.StartedLevel();
        game.Frames(40);
        Assert.True(UILevelNumberText.IsDisplayed);
        WinLevel();
        // Gives the result page time to come up and the label time to go.
        game.Frames(40);
        Assert.False(UILevelNumberText.IsDisplayed);
    }

    [Fact]
    public void Escape_or_P_pauses_play_and_resumes_where_it_stood()
    {
        using var game = GameSceneFixture.StartedLevel();
        var time = game.World.Time;
        // The key is held for one frame and then released, so the toggle sees a single press.
        game.World.Input.SetKey(Key.Escape, true);
        game.Frames(1);
        game.World.Input.SetKey(Key.Escape, false);
        Assert.True(GamePause.IsPaused);
        Assert.Equal(0f, time.TimeScale);
        var z = PlayerBehavior.Instance!.Transform.Position.Z;
        game.Frames(30);
        // With the time scale at 0 frames still run but the player does not advance, so the
        // position is compared exactly.
        Assert.Equal(z, PlayerBehavior.Instance.Transform.Position.Z);

        // Pausing with Escape and resuming with P shows that the two keys work the same switch.
        game.World.Input.SetKey(Key.P, true);
        game.Frames(1);
        game.World.Input.SetKey(Key.P, false);
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void The_pause_switches_turn_sound_and_music_off_and_on()
    {
        using var game = GameSceneFixture.StartedLevel();
        GamePause.Pause();
        var pause = GamePause.Instance!;
        pause.soundButton!.Click();
        Assert.Equal(0f, AudioController.GetVolume(AudioType.Sound));
        Assert.Equal("sound_off", pause.soundIcon!.Sprite);
        pause.musicButton!.Click();
        Assert.Equal(0f, AudioController.GetVolume(AudioType.Music));
        // A second click on each switch brings both settings and the icons back, so the sound and
        // music flags end as true.
        pause.soundButton.Click();
        pause.musicButton.Click();
        Assert.True(UISound.SoundEnabled && UISound.MusicEnabled);
        Assert.Equal("music_on", pause.musicIcon!.Sprite);
        pause.resumeButton!.Click();
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void Losing_focus_pauses_play_but_not_the_menu()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        // In the menu there is no play to stop, so losing focus leaves the game unpaused.
        game.World.Application.NotifyFocus(false);
        game.Frames(1);
        Assert.False(GamePause.IsPaused);

        UIController.GetPage<UIMainMenu>()!.playButton!.Click();
        game.Frames(2);
        // Focus was lost further up and is given back first, so that the next call is a real
        // change from focused to unfocused.
        game.World.Application.NotifyFocus(true);
        game.World.Application.NotifyFocus(false);
        game.Frames(1);
        Assert.True(GamePause.IsPaused);
        Assert.Equal(0f, game.World.Time.TimeScale);
        GamePause.Resume();
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void Unregistered_and_registered_floating_text_kinds()
    {
        using var game = new GameSceneFixture();
        game.Frames(2);
        // An unregistered kind gives null and no error, as the check at the end confirms.
        Assert.Null(FloatingTextController.SpawnFloatingText("Nope", "1", System.Numerics.Vector3.Zero));

        var first = FloatingTextController.SpawnFloatingText("Damage", "12", System.Numerics.Vector3.Zero);
        var second = FloatingTextController.SpawnFloatingText("Damage", "7", System.Numerics.Vector3.Zero);
        Assert.NotNull(first);
        Assert.NotNull(second);
        // Two texts shown at the same time need separate labels; sharing one would overwrite the
        // "12" with "7".
        Assert.NotSame(first, second);
        Assert.Equal("12", first.TextRef!.Value);

        game.Frames(90);
        Assert.False(first.SceneObject.ActiveSelf);
        var third = FloatingTextController.SpawnFloatingText("Damage", "3", System.Numerics.Vector3.Zero);
        // After 90 frames the labels are hidden and free again, so the third text reuses one of
        // them. Which one is left open.
        Assert.True(ReferenceEquals(third, first) || ReferenceEquals(third, second));
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void A_damage_text_that_shows_for_the_first_time_allocates_nothing()
    {
        using var game = new GameSceneFixture();
        game.Frames(2);
        // The labels stay up while no frame runs, so each spawn takes one of the pool's labels never shown before.
        var shown = new List<FloatingTextBaseBehavior>();
        var allocated = Allocations.LeastOfFresh(() => () => shown.Add(FloatingTextController.SpawnFloatingText("Damage", "-12", System.Numerics.Vector3.Zero)!));

        // As many different labels as spawns means that none was used twice, so each measured
        // spawn showed its label for the first time.
        Assert.Equal(1 + Allocations.Rounds, shown.Distinct().Count());
        Assert.All(shown, text => Assert.Equal("-12", text.TextRef!.Value));
        Assert.Equal(0L, allocated);
        game.Frames(90);
        Assert.All(shown, text => Assert.False(text.SceneObject.ActiveSelf));
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void The_side_buttons_show_once_their_pages_exist_and_slide_in_from_the_edge()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        var menu = UIController.GetPage<UIMainMenu>()!;
        // The store page and the gift-code overlay exist, so their buttons show; without a page a button hides.
        Assert.True(menu.iapStoreButton!.rect!.SceneObject.ActiveSelf);
        Assert.True(menu.giftCodeButton!.rect!.SceneObject.ActiveSelf);
        UIMainMenu.OpenStore = null;
        UIMainMenu.OpenGiftCode = null;
        // Whether a button shows is decided when the page is shown, so the page is hidden and
        // shown again after the actions change.
        UIController.HidePage<UIMainMenu>();
        UIController.ShowPage<UIMainMenu>();
        Assert.False(menu.iapStoreButton.rect.SceneObject.ActiveSelf);

        var opened = 0;
        UIMainMenu.OpenStore = () => opened++;
        UIController.HidePage<UIMainMenu>();
        UIController.ShowPage<UIMainMenu>();
        var rect = menu.iapStoreButton.rect;
        Assert.True(rect.SceneObject.ActiveSelf);
        // On showing, the button starts at its offset beyond the edge; 60 frames later it rests at
        // its saved position.
        Assert.Equal(UIMainMenu.STORE_BUTTON_RIGHT_OFFSET_X, rect.AnchoredPosition.X);
        game.Frames(60);
        Assert.Equal(menu.iapStoreButton.savedRectPosX, rect.AnchoredPosition.X, 1);
        menu.iapStoreButton.button!.Click();
        menu.coinsPanel!.AddButton!.Click();
        // The store button and the plus button of the coins panel run the same action, one call
        // each.
        Assert.Equal(2, opened);
        // Only OpenStore was set again, so the gift-code button stays hidden: each button depends
        // on its own action.
        Assert.False(menu.giftCodeButton.rect!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_gift_code_button_opens_the_gift_code_overlay()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        UIController.GetPage<UIMainMenu>()!.giftCodeButton!.button!.Click();
        game.Frames(2);
        var overlay = Brisko.Online.GiftCodeOverlay.Instance;
        Assert.NotNull(overlay);
        Assert.True(overlay.SceneObject.ActiveInHierarchy);
        Assert.NotNull(overlay.codeInput);
        Assert.NotNull(overlay.claimButton);
        // Nothing was typed, so the claim stops at the empty code and tells the player so.
        overlay.Claim();
        Assert.Equal("Enter a gift code first.", overlay.statusText!.Value);
        overlay.closeButton!.Click();
        game.Frames(1);
        // Closing clears the static instance within a frame, so a later check does not find the
        // closed overlay.
        Assert.Null(Brisko.Online.GiftCodeOverlay.Instance);
    }

    [Fact]
    public void Escape_leaves_the_result_page_once_its_button_can_be_pressed()
    {
        using var game = GameSceneFixture.StartedLevel();
        // The second stage was not reached, so losing the squad brings up the game-over page and
        // not the completed one.
        var squad = PlayerBehavior.Instance!;
        while (squad.Characters.Count > 0) squad.Characters[^1].Die();
        var button = UIController.GetPage<UIGameOver>()!.noThanksButton!;
        Assert.True(game.RunUntil(() => button.IsInteractable, 60));
        game.World.Input.SetKey(Key.Escape, true);
        game.Frames(1);
        game.World.Input.SetKey(Key.Escape, false);
        Assert.True(game.RunUntil(() => UIController.IsPageDisplayed<UIMainMenu>(), 60));
        // Escape also pauses during play; here the same press has to leave the page without
        // pausing the game behind it.
        Assert.False(GamePause.IsPaused);
    }
}
