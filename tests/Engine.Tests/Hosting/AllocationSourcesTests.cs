using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Hosting;

[Collection(AllocationMeasurementsCollection.Name)]
public sealed class AllocationSourcesTests
{
    private sealed class Allocating : Component, IUpdatable
    {
        public object? Kept;
        public void Update() => Kept = new byte[1000];
    }

    private sealed class Quiet : Component, IUpdatable
    {
        public int Frames;
        public void Update() => Frames++;
    }

    /// <summary>On touching, deactivates the other object: its exit callbacks run inside this callback.</summary>
    private sealed class Deactivator : Component, ITriggerReceiver
    {
        public object? Kept;

        public void OnTriggerEnter(Collider other)
        {
            Kept = new byte[500];
            other.SceneObject.SetActive(false);
        }

        public void OnTriggerExit(Collider other) { }
    }

    private sealed class ExitAllocator : Component, ITriggerReceiver
    {
        public object? Kept;
        public void OnTriggerEnter(Collider other) { }
        public void OnTriggerExit(Collider other) => Kept = new byte[2000];
    }

    private static IEnumerator<object?> AllocatingRoutine()
    {
        while (true)
        {
            var kept = new int[100];
            GC.KeepAlive(kept);
            yield return null;
        }
    }

    [Fact]
    public void Bytes_are_attributed_to_the_calls_that_allocate_them_once_each_and_only_in_counted_frames()
    {
        // A first run of the same scene on a world of its own: whatever the runtime allocates the first time this
        // thread meets a path (the trigger exit inside an enter among them) lands there, outside every probe.
        RunAttributedScene();
        var (sources, stats) = RunAttributedScene();

        var totals = sources.Totals().ToDictionary(x => x.Source);
        Assert.Equal(10, totals["update " + typeof(Allocating).FullName].AllocatingCalls);
        Assert.InRange(totals["update " + typeof(Allocating).FullName].Bytes, 10 * 1000, 10 * 1100);
        Assert.False(totals.ContainsKey("update " + typeof(Quiet).FullName));
        Assert.Contains(totals.Keys, k => k.StartsWith("routine ", StringComparison.Ordinal) && k.Contains(nameof(AllocatingRoutine), StringComparison.Ordinal));

        // The exit ran inside the enter: each keeps only its own bytes.
        var enter = totals["trigger enter " + typeof(Deactivator).FullName];
        var exit = totals["trigger exit " + typeof(ExitAllocator).FullName];
        Assert.InRange(enter.Bytes, 500, 1000);
        Assert.InRange(exit.Bytes, 2000, 2200);

        // Everything the counted frames allocated is accounted for, less the probe's bookkeeping of new sources.
        Assert.InRange(sources.CountedFrameBytes, stats.SteadyAllocatedBytes - 2000, stats.SteadyAllocatedBytes);
        Assert.InRange(totals.Values.Sum(x => x.Bytes), sources.CountedFrameBytes - 500, sources.CountedFrameBytes);
    }

    private static (AllocationSources Sources, FrameStatistics Stats) RunAttributedScene()
    {
        var world = TestWorlds.Create();
        var sources = new AllocationSources();
        world.AllocationSources = sources;
        var counted = false;
        var stats = new FrameStatistics { SteadyWhen = () => counted, Sources = sources };

        new SceneObject(world, "allocating").AddComponent<Allocating>();
        new SceneObject(world, "quiet").AddComponent<Quiet>();
        var runner = new SceneObject(world, "runner").AddComponent<Quiet>();
        runner.StartRoutine(AllocatingRoutine());
        var a = new SceneObject(world, "a");
        a.AddComponent<BoxCollider>();
        a.AddComponent<Deactivator>();
        var b = new SceneObject(world, "b");
        b.Transform.Position = new Vector3(0, 0, 50);
        b.AddComponent<SphereCollider>();
        b.AddComponent<ExitAllocator>();

        RunFrames(world, stats, 5); // not counted: warms up the code and the probe's own lists
        counted = true;
        b.Transform.Position = Vector3.Zero;
        RunFrames(world, stats, 10);
        return (sources, stats);
    }

    private static void RunFrames(World world, FrameStatistics stats, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            stats.BeginFrame();
            world.Frame(1.0 / 60.0);
            stats.EndFrame();
        }
    }

    [Fact]
    public void A_physics_step_allocates_nothing_when_many_colliders_have_joined_since_the_last_one()
    {
        // Joining happens once per collider: each round on a fresh world.
        var contacts = new List<int>();
        Action Arrange()
        {
            var world = TestWorlds.Create();
            // So many components starting at once grow the engine's start list: let that happen first.
            var starters = new List<SceneObject>();
            for (var i = 0; i < 2500; i++) starters.Add(new SceneObject(world, "starter"));
            for (var i = 0; i < starters.Count; i++) starters[i].AddComponent<Quiet>();
            AddPairs(world, 10, 0);
            world.Frame(0.02);
            for (var i = 0; i < starters.Count; i++) starters[i].Destroy();
            world.Frame(0.02);

            // The step's working sets grow as colliders are added, not in the step that first meets them all.
            AddPairs(world, 1100, 10); // past the capacity the physics world starts with
            return () =>
            {
                world.Frame(0.02);
                world.Frame(0.02);
                contacts.Add(world.Physics.ContactCount);
            };
        }

        contacts.Capacity = 1 + Allocations.Rounds;
        Assert.Equal(0, Allocations.LeastOfFresh(Arrange));
        Assert.All(contacts, c => Assert.Equal(1110, c));
    }

    /// <summary>Pairs of touching boxes, each pair far from the others.</summary>
    private static void AddPairs(World world, int count, int first)
    {
        for (var i = first; i < first + count; i++)
        {
            for (var k = 0; k < 2; k++)
            {
                var o = new SceneObject(world, "box");
                o.Transform.Position = new Vector3(k * 0.5f, 0, i * 10f);
                o.AddComponent<BoxCollider>();
            }
        }
    }
}
