using System.Numerics;
using Corvel;
using Engine;
using Engine.Physics;

namespace Game.Tests.Startup;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class PlayAllocationTests
{
    [Fact]
    public void A_running_and_shooting_squad_allocates_nothing_per_frame_once_warm()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        GameController.StartLevel();
        // Only the squad and the wall: what the level's obstacles and enemies do when hit is not per frame.
        LevelController.LevelSpawner!.Clear();
        var squad = PlayerBehavior.Instance!;
        for (var i = 0; i < 5; i++) squad.AddCharacter(LevelController.SkinsManager!.GetDefaultCharacter(CharacterType.Humanoid)!);
        var wall = new SceneObject(game.World, "Wall") { Layer = ModelLayers.OBSTACLE };
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 0.5f);
        var target = wall.AddComponent<Wall>();
        var handler = UIController.GetPage<UIGame>()!.InputHandler!;

        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Drags one way for 20 frames and back for 20, so the squad keeps moving without
                // drifting off to one side.
                handler.Drag(new Vector2(i % 40 < 20 ? 3f : -3f, 0f));
                game.World.Frame(GameSceneFixture.FRAME);
            }
        }

        // Runs the same play beforehand, so that first-use costs fall outside the measurement.
        Play(100);
        var allocated = Allocations.LeastOf(() => Play(200));

        Assert.True(target.Hits > 20, $"only {target.Hits} hits");
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void Soldiers_joining_falling_and_taking_aim_again_allocate_nothing_once_the_level_is_built()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        GameController.StartLevel();
        game.Frames(2);
        // Only the squad: what the level's gates and enemies do when met is theirs.
        LevelController.LevelSpawner!.Clear();
        var squad = PlayerBehavior.Instance!;
        var skins = LevelController.SkinsManager!;
        // The pool size before the rounds; finding the same number afterwards shows that soldiers
        // were reused and none were added.
        var made = skins.PooledCharacters("soldier");
        Assert.True(made > SkinsManager.REVIVES_MADE_UP_FRONT + 1, $"only {made} soldiers made up front");

        void Round()
        {
            for (var i = 0; i < 2; i++) squad.AddCharacter(skins.GetDefaultCharacter(CharacterType.Humanoid, squad.GunId)!);
            squad.StopShooting();
            squad.StartShooting();
            game.Frames(30);
            // Goes from the end because a fallen soldier may leave the list during the loop. Index
            // 0 is spared, so each round starts again from a squad of one.
            for (var i = squad.Characters.Count - 1; i >= 1; i--) squad.Characters[i].TakeDamage(1e6f, Vector3.Zero);
            game.Frames(200); // they fall and go back to the pool
        }

        var allocated = Allocations.LeastOf(Round, rounds: 3);

        Assert.Equal(made, skins.PooledCharacters("soldier"));
        Assert.Single(squad.Characters);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void A_level_starts_once_the_finalizers_of_the_collections_before_it_have_run()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        var before = Volatile.Read(ref SlowFinalizable.Finalized);
        SlowFinalizable.Drop(300);
        // A collection in the load: the finalizer thread takes the dropped object and stays in its finalizer a while.
        GC.Collect();

        GameController.StartLevel();

        Assert.True(GameController.IsGameplayActive);
        Assert.True(Volatile.Read(ref SlowFinalizable.Finalized) > before, "play began while the finalizer thread was still at work");
    }

    /// <summary>A wall that keeps nine units ahead of the squad and takes every bullet.</summary>
    private sealed class Wall : Component, ITargetable, IUpdatable
    {
        public int Hits;

        public void GetHit(float damage, Vector3 hitPoint, float gunModifier) => Hits++;

        public void Update() => Transform.Position = new Vector3(0f, 1f, PlayerBehavior.Instance!.Transform.Position.Z + 9f);
    }
}
