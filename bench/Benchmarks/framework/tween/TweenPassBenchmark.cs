/*
 * Fills a tween component with running float cases and times one direct update of the holder they
 * run in, without a whole world frame around it. Each case writes its value to a shared field,
 * which the benchmark returns so the work has a visible result.
 */
using BenchmarkDotNet.Attributes;
using Corvel;
using Engine;
using Engine.Scenes;

namespace Benchmarks.Framework.Tweens;

/// <summary>One per-frame pass of the tween scheduler over 300 running cases.</summary>
[MemoryDiagnoser]
public class TweenPassBenchmark
{
    private const int CASES = 300;

    private TweensHolder holder = null!;
    private float sink;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "tween-bench") });
        world.Scenes.Add(new SceneDefinition("Game", _ => { }));
        world.Scenes.LoadImmediately(0);
        var tween = new SceneObject(world, "Tween").AddComponent<Tween>();
        tween.Init(CASES, 30, 0, false);
        for (var i = 0; i < CASES; i++)
        {
            // The 1e7 duration dwarfs the 1/60 step, and the modulo cycles the cases through the
            // easing types.
            Tween.DoFloat(0f, 1f, 1e7f, v => sink = v).SetEasing((Ease.Type)(i % Ease.TYPES_COUNT));
        }
        holder = tween.Holders[Tween.TWEEN_UPDATE];
    }

    [Benchmark]
    public float Pass()
    {
        holder.Update(1f / 60f, 1f / 60f);
        return sink;
    }
}
