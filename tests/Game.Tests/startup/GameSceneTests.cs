/*
 * Boots the real game scene without a window and checks two things: that it settles on the main
 * menu with level 0 already built, and that a started level moves and shoots. For the second, a
 * probe wall is set on the road ahead of the squad and counts the bullets that hit it.
 */
using System.Numerics;
using Corvel;
using Engine;
using Engine.Physics;

namespace Game.Tests.Startup;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class GameSceneTests
{
    [Fact]
    public void The_game_scene_boots_into_the_main_menu_with_the_first_level_built_behind_it()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);

        Assert.True(UIController.IsPageDisplayed<UIMainMenu>());
        Assert.False(UIController.IsPageDisplayed<UIGame>());
        Assert.False(UIController.IsPageDisplayed<UIComplete>());
        Assert.False(UIController.IsPageDisplayed<UIGameOver>());
        Assert.True(LevelController.LevelLoaded);
        Assert.Equal(0, LevelController.LoadedLevelIndex);
        Assert.False(GameController.IsGameplayActive);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void A_started_level_runs_forward_and_the_squad_shoots_a_target_placed_in_front_of_it()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);

        var play = UIController.GetPage<UIMainMenu>()!.playButton!;
        play.Click();
        game.Frames(2);
        Assert.True(GameController.IsGameplayActive);
        Assert.True(UIController.IsPageDisplayed<UIGame>());
        var squad = PlayerBehavior.Instance!;
        Assert.Single(squad.Characters);
        var startZ = squad.Transform.Position.Z;

        // The wall starts 9 units ahead, and 300 frames give the squad five seconds to run more
        // than 10 units and to hit it.
        var target = PlaceTarget(game.World, new Vector3(0f, 1f, startZ + 9f));
        game.Frames(300);

        Assert.True(squad.Transform.Position.Z > startZ + 10f, $"the squad stayed at z = {squad.Transform.Position.Z}");
        Assert.True(target.Hits > 0, "no bullet reached the target");
        Assert.True(target.Damage > 0f);
        Assert.Empty(game.Errors());
    }

    private static ProbeTarget PlaceTarget(World world, Vector3 position)
    {
        // The wall sits on the gate layer and is 8 units wide, so it takes hits as a gate would,
        // across the road.
        var o = new SceneObject(world, "Probe Target") { Layer = ModelLayers.GATE };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(8f, 3f, 0.5f);
        var mover = o.AddComponent<ProbeTarget>();
        return mover;
    }

    /// <summary>A wall across the road that only counts the bullets it takes and travels with the squad.</summary>
    private sealed class ProbeTarget : Component, ITargetable, IUpdatable
    {
        public int Hits { get; private set; }

        public float Damage { get; private set; }

        public void GetHit(float damage, Vector3 hitPoint, float gunModifier)
        {
            Hits++;
            Damage += damage;
        }

        public void Update()
        {
            var squad = PlayerBehavior.Instance;
            if (squad is null) return;
            var p = Transform.Position;
            // Keeps the wall at least 9 units ahead and never moves it back: with the squad at z =
            // 4 it stands at 13 or beyond. Otherwise the squad would run into it.
            Transform.Position = new Vector3(p.X, p.Y, Math.Max(p.Z, squad.Transform.Position.Z + 9f));
        }
    }
}
