using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvel;
using Engine;

namespace Benchmarks.Game;

/// <summary>
/// One frame of a crowded fight: a squad of 100 standing in front of 40 enemies that cannot fall, with 1,000 live
/// bullets in the air (the squad's own fire plus slow strays behind it, topped up before every iteration). The squad
/// and the bullets also run at twice and four times that, to show how the cost grows with them.
/// </summary>
[MemoryDiagnoser]
public class StressFrameBenchmark
{
    public const int ENEMIES = 40;
    public const int FRAMES_PER_ITERATION = 500;

    private readonly FrameLog frames = new();
    private World world = null!;
    private PoolGeneric<BulletBehavior>? bullets;

    public World World => world;

    [Params(100, 200, 400)]
    public int Squad { get; set; } = 100;

    [Params(1000, 2000)]
    public int Bullets { get; set; } = 1000;

    [GlobalSetup]
    public void Setup()
    {
        world = GameBench.Boot(seed: 1);
        var level = LevelController.Database!.levels[0];
        level.gatesData.Clear();
        level.boostersData.Clear();
        level.obstaclesData.Clear();
        level.enemiesData.Clear();
        for (var i = 0; i < ENEMIES; i++)
        {
            level.enemiesData.Add(new EnemyLevelData
            {
                id = "enemy_rifleman",
                position = new Vector3(-3f + 6f * (i % 8) / 7f, 0f, 22f + 2f * (i / 8)),
                health = 1e9f,
                damage = 0f,
                fireRate = 1f,
                gunId = "gun_rifle",
            });
        }
        GameController.Save!.SetLevelNumber(0);
        LevelController.LoadLevel(0);
        UIController.GetPage<UIMainMenu>()!.playButton!.Click();
        if (!GameController.IsGameplayActive) throw new InvalidOperationException("The level did not start.");
        // Let the enemies come into range, then hold everyone where they stand.
        GameBench.RunUntil(world, () => Nearest() < 10f, 600);
        MovementManager.StopMoving();
        MovementManager.CurrentMovementMode!.ModeData.forwardSpeed = new FloatToggle(true, 0f);
        var squad = PlayerBehavior.Instance!;
        var skins = LevelController.SkinsManager!;
        while (squad.Characters.Count < Squad)
        {
            var c = skins.GetDefaultCharacter(squad.CharacterType, squad.GunId) ?? throw new InvalidOperationException("No default character.");
            squad.AddCharacter(c);
        }
        bullets = PoolManager.GetPoolByName(GunBehavior.BULLET_POOL_PREFIX + BulletModels.BULLET) as PoolGeneric<BulletBehavior>;
        // Two iterations' worth of warm-up, so the pools have grown to what the fight needs.
        for (var i = 0; i < 240; i++) world.Frame(GameBench.FRAME);
        for (var k = 0; k < 2; k++)
        {
            TopUp();
            for (var i = 0; i < FRAMES_PER_ITERATION; i++) world.Frame(GameBench.FRAME);
        }
    }

    [IterationSetup]
    public void TopUp()
    {
        var pool = bullets ?? throw new InvalidOperationException("No bullet pool.");
        var live = 0;
        for (var i = 0; i < pool.pooledObjects.Count; i++) if (pool.pooledObjects[i].SceneObject.ActiveSelf) live++;
        var gun = PlayerBehavior.Instance!.Characters[0].GunBehavior!;
        var squadZ = PlayerBehavior.Instance.Transform.Position.Z;
        for (var n = live; n < Bullets; n++)
        {
            var b = pool.GetPooledComponent()!;
            b.Transform.Position = new Vector3(-3f + 6f * (n % 25) / 24f, 1f, squadZ - 4f - (n / 25) * 0.6f);
            b.Transform.Rotation = Mathf.Euler(0f, 180f, 0f);
            b.Init(gun, 1f, 0.5f, 1e6f, isPlayerShooting: true, applyMagnet: false);
        }
        if (PlayerBehavior.Instance.Characters.Count < Squad || LevelController.LevelSpawner!.Enemies.Count < ENEMIES)
        {
            throw new InvalidOperationException(
                $"The scene lost soldiers or enemies: {PlayerBehavior.Instance.Characters.Count} soldiers, {LevelController.LevelSpawner?.Enemies.Count} enemies.");
        }
    }

    private static float Nearest()
    {
        var z = PlayerBehavior.Instance!.Transform.Position.Z;
        var nearest = float.MaxValue;
        var enemies = LevelController.LevelSpawner!.Enemies;
        for (var i = 0; i < enemies.Count; i++) nearest = Math.Min(nearest, enemies[i].Transform.Position.Z - z);
        return nearest;
    }

    [Benchmark(OperationsPerInvoke = FRAMES_PER_ITERATION)]
    [InvocationCount(1)]
    public void Frame()
    {
        for (var i = 0; i < FRAMES_PER_ITERATION; i++)
        {
            frames.Begin();
            world.Frame(GameBench.FRAME);
            frames.End();
        }
    }

    [GlobalCleanup]
    public void PrintFrames() => frames.Print($"stress scene, {Squad} soldiers, {Bullets} bullets");

    /// <summary>Live bullets right now (for the report next to the figures).</summary>
    public int LiveBullets()
    {
        var pool = bullets!;
        var live = 0;
        for (var i = 0; i < pool.pooledObjects.Count; i++) if (pool.pooledObjects[i].SceneObject.ActiveSelf) live++;
        return live;
    }
}
