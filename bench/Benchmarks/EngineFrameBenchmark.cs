/*
 * Builds a world with one empty scene, fills it with movers plus one host of an endless routine,
 * and times a single World.Frame call at a 1/60 step. Setup runs first and leaves the world in a
 * field that the benchmark keeps advancing, so the movers' positions carry over from one measured
 * frame to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Engine.Scenes;

namespace Benchmarks;

/// <summary>One headless engine frame with moving trigger colliders, per-frame and physics-step components and a routine.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private World world = null!;

    [Params(200)]
    public int Movers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var dir = Path.Combine(Path.GetTempPath(), "corvel-bench", Guid.NewGuid().ToString("N"));
        world = new World(new WorldOptions { DataDirectory = dir });
        world.Scenes.Add(new SceneDefinition("Bench", _ => { }));
        world.Scenes.LoadImmediately(0);
        for (var i = 0; i < Movers; i++)
        {
            // Even movers get layer 0 and a box, odd ones layer 1 and a sphere; at 0.5 spacing,
            // 200 movers span z 0 to 99.5.
            var o = new SceneObject(world, "mover") { Layer = i % 2 };
            o.Transform.Position = new Vector3(i % 10, 0f, i * 0.5f);
            if (i % 2 == 0) o.AddComponent<BoxCollider>();
            else o.AddComponent<SphereCollider>();
            o.AddComponent<Mover>();
        }
        var host = new SceneObject(world, "routine host").AddComponent<RoutineHost>();
        host.StartRoutine(host.Forever());
        for (var i = 0; i < 120; i++) world.Frame(1 / 60.0);
    }

    [Benchmark]
    public void Frame() => world.Frame(1 / 60.0);

    private sealed class Mover : Component, IUpdatable, IFixedUpdatable, ITriggerReceiver
    {
        private int touches;

        public void Update()
        {
            var p = Transform.LocalPosition;
            p.Z -= 6f * World.Time.DeltaTime;
            // Wrapping by 120 brings a mover at -20.1 back to 99.9, so the movers keep circulating
            // however long the run lasts.
            if (p.Z < -20f) p.Z += 120f;
            Transform.LocalPosition = p;
        }

        public void FixedUpdate() => Transform.LocalScale = Vector3.One;

        public void OnTriggerEnter(Collider other) => touches++;

        public void OnTriggerExit(Collider other) => touches--;
    }

    private sealed class RoutineHost : Component
    {
        public IEnumerator<object?> Forever()
        {
            while (true) yield return null;
        }
    }
}
