using BenchmarkDotNet.Attributes;
using Corvel;
using Engine;

namespace Benchmarks.Game;

/// <summary>
/// One level load as the campaign does it between two levels (back in the main menu): the level on the road is
/// destroyed with its pools, the next one laid with its pools and caches, and the frame that follows (in which the
/// old objects are destroyed) run. Each
/// operation loads the next of the shipped levels in turn, so an iteration of twelve loads visits every level once.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmark
{
    public const int LOADS_PER_ITERATION = 12;

    private World world = null!;
    private int next;

    public World World => world;

    [GlobalSetup]
    public void Setup()
    {
        world = GameBench.Boot(seed: 1);
        // Every level once, so each one's first-time costs (content, templates, code) are behind us.
        for (var i = 0; i < LevelController.Database!.levels.Count; i++) Load();
    }

    /// <summary>Loads the next level and runs one frame; answers the level's number (1-based).</summary>
    public int Load()
    {
        var levels = LevelController.Database!.levels.Count;
        var index = next;
        next = (next + 1) % levels;
        GameController.Unload(null);
        if (!LevelController.LoadLevel(index)) throw new InvalidOperationException($"Level {index + 1} did not load.");
        world.Frame(GameBench.FRAME);
        return index + 1;
    }

    [Benchmark(OperationsPerInvoke = LOADS_PER_ITERATION)]
    public void LevelLoad()
    {
        for (var i = 0; i < LOADS_PER_ITERATION; i++) Load();
    }
}
