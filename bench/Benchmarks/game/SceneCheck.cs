using Corvel;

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
            before = GC.GetAllocatedBytesForCurrentThread();
            level.Frame();
            var run = level.CurrentRun;
            Console.WriteLine($"densest level {run.LevelNumber}: {run.Outcome} after {run.Frames} frames, {PlayerBehavior.Instance!.Characters.Count} soldiers, "
                + $"{GC.GetAllocatedBytesForCurrentThread() - before} bytes allocated over {DensestLevelFrameBenchmark.FRAMES_PER_ITERATION} frames");
            return;
        }
        var stress = new StressFrameBenchmark();
        stress.Setup();
        stress.TopUp();
        Console.WriteLine($"stress: {PlayerBehavior.Instance!.Characters.Count} soldiers, {LevelController.LevelSpawner!.Enemies.Count} enemies, {stress.LiveBullets()} live bullets");
        before = GC.GetAllocatedBytesForCurrentThread();
        stress.Frame();
        Console.WriteLine($"stress after {StressFrameBenchmark.FRAMES_PER_ITERATION} frames: {PlayerBehavior.Instance!.Characters.Count} soldiers, "
            + $"{LevelController.LevelSpawner!.Enemies.Count} enemies, {stress.LiveBullets()} live bullets, {GC.GetAllocatedBytesForCurrentThread() - before} bytes allocated");
    }
}
