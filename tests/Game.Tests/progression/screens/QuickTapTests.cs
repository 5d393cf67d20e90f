/*
 * Boots the game scene, queues a pointer press and its release before running a single frame, and
 * checks that the control under the tap still acts. Both tests share one tap helper: the first
 * aims at the menu's tap-to-play area, the second at an upgrade card.
 */
using System.Numerics;
using Corvel;
using Engine.Input;
using Engine.UI;
using Game.Tests.Startup;

namespace Game.Tests.Progression.Screens;

/// <summary>A press and a release that arrive in one frame (a quick tap on a touchpad) work like any click.</summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class QuickTapTests
{
    /// <summary>
    /// Both events are queued before the one Frames call; a frame between them would turn this into
    /// an ordinary click.
    /// </summary>
    private static void TapWithinOneFrame(GameSceneFixture game, RectTransform target)
    {
        var at = target.GetScreenRect().Center;
        game.World.Input.AddPointer(new PointerEvent(PointerPhase.Down, at));
        game.World.Input.AddPointer(new PointerEvent(PointerPhase.Up, at));
        game.Frames(1);
    }

    [Fact]
    public void A_quick_tap_on_tap_to_play_starts_the_level()
    {
        using var game = new GameSceneFixture();
        game.Frames(30);
        Assert.False(GameController.IsGameplayActive);

        TapWithinOneFrame(game, UIController.GetPage<UIMainMenu>()!.tapToPlayRect!);

        Assert.True(GameController.IsGameplayActive);
    }

    [Fact]
    public void A_quick_tap_on_an_upgrade_card_buys_the_upgrade()
    {
        using var game = new GameSceneFixture();
        game.Frames(30);
        CurrencyController.Add(CurrencyType.Money, 1000);
        game.Frames(2);
        var card = UIController.GetPage<UIMainMenu>()!.upgradesPanel!.upgradeItems[0];
        var before = card.Upgrade!.UpgradeLevel;

        TapWithinOneFrame(game, card.upgradeButton!.GetComponent<RectTransform>()!);

        Assert.Equal(before + 1, card.Upgrade.UpgradeLevel);
        // The tap must buy without also starting the level, which a tap elsewhere on this page
        // does.
        Assert.False(GameController.IsGameplayActive);
    }
}
