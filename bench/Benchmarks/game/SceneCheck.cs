using Corvel;
using Engine;
using Engine.Diagnostics;

namespace Benchmarks.Game;

/// <summary>Builds a game benchmark's scene once and prints what it holds, so a broken scene shows without a timing run.</summary>
internal static class SceneCheck
{
    public static void Run(string which)
    {
        var before = 0L;
        if (which == "level")
        {
            var level = new DensestLevelFrameBenchmark();
            level.Setup();
            level.StartRun();
            var levelSources = Watch(level.World);
            before = GC.GetAllocatedBytesForCurrentThread();
            level.Frame();
            var run = level.CurrentRun;
            Console.WriteLine($"densest level {run.LevelNumber}: {run.Outcome} after {run.Frames} frames, {PlayerBehavior.Instance!.Characters.Count} soldiers, "
                + $"{GC.GetAllocatedBytesForCurrentThread() - before} bytes allocated over {DensestLevelFrameBenchmark.FRAMES_PER_ITERATION} frames");
            Print(levelSources);
            return;
        }
        var stress = new StressFrameBenchmark();
        stress.Setup();
        stress.TopUp();
        Console.WriteLine($"stress: {PlayerBehavior.Instance!.Characters.Count} soldiers, {LevelController.LevelSpawner!.Enemies.Count} enemies, {stress.LiveBullets()} live bullets");
        var stressSources = Watch(stress.World);
        before = GC.GetAllocatedBytesForCurrentThread();
        stress.Frame();
        Console.WriteLine($"stress after {StressFrameBenchmark.FRAMES_PER_ITERATION} frames: {PlayerBehavior.Instance!.Characters.Count} soldiers, "
            + $"{LevelController.LevelSpawner!.Enemies.Count} enemies, {stress.LiveBullets()} live bullets, {GC.GetAllocatedBytesForCurrentThread() - before} bytes allocated");
        Print(stressSources);
    }

    /// <summary>
    /// Times the stress scene without BenchmarkDotNet: a quick look at one squad and bullet count while working
    /// on the frame (the figures that go into the notes come from the benchmark run).
    /// </summary>
    public static void Time(int squad, int bullets, int iterations)
    {
        var stress = new StressFrameBenchmark { Squad = squad, Bullets = bullets };
        stress.Setup();
        Console.WriteLine($"stress: {PlayerBehavior.Instance!.Characters.Count} soldiers, {LevelController.LevelSpawner!.Enemies.Count} enemies, "
            + $"{stress.LiveBullets()} live bullets, {stress.World.Physics.ColliderCount} colliders, {stress.World.Physics.ContactCount} contacts");
        for (var i = 0; i < iterations; i++)
        {
            stress.TopUp();
            stress.Frame();
        }
        stress.PrintFrames();
    }

    private static AllocationSources Watch(World world)
    {
        var sources = new AllocationSources();
        world.AllocationSources = sources;
        return sources;
    }

    /// <summary>What allocated in the measured frames, by component, routine and trigger callback.</summary>
    private static void Print(AllocationSources sources)
    {
        sources.EndFrame(counted: true, frameBytes: 0);
        foreach (var source in sources.Totals()) Console.WriteLine($"  {source.Bytes,9} bytes in {source.AllocatingCalls,5} calls: {source.Source}");
    }
}
