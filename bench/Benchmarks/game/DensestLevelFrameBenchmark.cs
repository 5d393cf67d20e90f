using BenchmarkDotNet.Attributes;
using Corvel;
using Engine;

namespace Benchmarks.Game;

/// <summary>
/// One frame of the densest shipped level in steady play: the good bot plays it with the upgrades it would have by
/// then, the pools warm from an earlier run; every iteration starts a fresh run and measures frames 300 to 1300.
/// </summary>
[MemoryDiagnoser]
public class DensestLevelFrameBenchmark
{
    public const int FRAMES_PER_ITERATION = 1000;
    public const int WARM_FRAMES = 300;
    public const int UPGRADE_STAGE = 5;

    private readonly FrameLog frames = new();
    private World world = null!;
    private AutoplayBot bot = null!;
    private int runsSeen;

    public World World => world;

    [GlobalSetup]
    public void Setup()
    {
        world = GameBench.Boot(seed: 1);
        var level = GameBench.DensestLevelNumber();
        GameBench.SetUpgrades(UPGRADE_STAGE);
        bot = AutoplayBot.Enable(world, AutoplaySettings.FromCommandLine("good", level, level, 100_000, 1));
        bot.Settings.BuyUpgrades = false;
        NextRun(); // the first run warms the pools
        GameBench.RunUntil(world, () => bot.Report.Levels.Count > runsSeen, 20_000);
    }

    public LevelRunResult CurrentRun => bot.Report.Levels[^1];

    [IterationSetup]
    public void StartRun() => NextRun();

    private void NextRun()
    {
        if (!GameBench.RunUntil(world, () => bot.Report.Levels.Count > runsSeen, 20_000)) throw new InvalidOperationException("The bot did not start the level.");
        runsSeen = bot.Report.Levels.Count;
        var run = bot.Report.Levels[^1];
        GameBench.RunUntil(world, () => run.Frames >= WARM_FRAMES, 20_000);
        if (run.Outcome != LevelRunResult.RUNNING) throw new InvalidOperationException("The level ended during the warm-up.");
    }

    [Benchmark(OperationsPerInvoke = FRAMES_PER_ITERATION)]
    [InvocationCount(1)]
    public void Frame()
    {
        frames.BeginStretch();
        for (var i = 0; i < FRAMES_PER_ITERATION; i++)
        {
            frames.Begin();
            world.Frame(GameBench.FRAME);
            frames.End();
        }
        frames.EndStretch();
    }

    [GlobalCleanup]
    public void PrintFrames() => frames.Print("densest level");
}
