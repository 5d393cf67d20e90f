/*
 * Runs the benchmark scenes without the BenchmarkDotNet harness, calling setup, iteration setup
 * and frame methods by hand in the order they depend on. Run chooses a scene by word, and its
 * level and stress paths attach an AllocationSources to the world, read the thread's allocation
 * counter, run one iteration and print the difference with the sources. Time and TimeLevel instead
 * repeat iterations and let the benchmark's own frame log print. Each path boots a whole game,
 * whose state is then reached largely through static members.
 */
using Corvel;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Benchmarks.Game;

/// <summary>Builds a game benchmark's scene once and prints what it holds, so a broken scene shows without a timing run.</summary>
internal static class SceneCheck
{
    public static void Run(string which)
    {
        // Shared by the branches below; each sets it immediately before the work it measures. A
        // word that matches no branch falls through to the stress scene.
        var before = 0L;
        if (which == "level")
        {
            var level = new DensestLevelFrameBenchmark();
            level.Setup();
            // Waits for a new run and plays its 300 warm frames, so the measured ones start in
            // steady play.
            level.StartRun();
            // Attached before the counter is read, so creating the collector is not charged to the
            // frames.
            var levelSources = Watch(level.World);
            before = GC.GetAllocatedBytesForCurrentThread();
            level.Frame();
            // Read after the frames: a run still going should show about 1,300 of them, 300 warm
            // plus 1,000 measured. A much smaller number means another run has begun meanwhile.
            var run = level.CurrentRun;
            Console.WriteLine($"densest level {run.LevelNumber}: {run.Outcome} after {run.Frames} frames, {PlayerBehavior.Instance!.Characters.Count} soldiers, "
                + $"{GC.GetAllocatedBytesForCurrentThread() - before} bytes allocated over {DensestLevelFrameBenchmark.FRAMES_PER_ITERATION} frames");
            Print(levelSources);
            return;
        }
        if (which == "start")
        {
            StartAllocations.Run();
            return;
        }
        if (which == "census")
        {
            Census();
            return;
        }
        if (which == "saves")
        {
            TimeSaves();
            return;
        }
        if (which == "loads")
        {
            var loads = new LevelLoadBenchmark();
            // Setup loads each level once, which brings the load index back to the first level, so
            // the loop below starts at level 1.
            loads.Setup();
            // Created after Setup, so the first-time loads are not sampled.
            using var sampler = new AllocationTypeSampler { Sampling = true };
            for (var i = 0; i < LevelLoadBenchmark.LOADS_PER_ITERATION; i++)
            {
                // This counter covers the current thread only, while the sampler below hears
                // allocations from the whole process; the two need not agree.
                before = GC.GetAllocatedBytesForCurrentThread();
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                var number = loads.Load();
                var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"level {number}: {GC.GetAllocatedBytesForCurrentThread() - before} bytes allocated by its load and the frame after it, {ms:0.0} ms"));
            }
            // Stopped before printing, so the report's own strings do not enter the samples.
            sampler.Sampling = false;
            Console.WriteLine("allocation samples (about one per 100 KB) by type:");
            foreach (var (type, count) in sampler.Top(15)) Console.WriteLine($"  {count,5} {type}");
            return;
        }
        var stress = new StressFrameBenchmark();
        stress.Setup();
        // Refills the bullets and throws if soldiers or enemies are missing, so a broken scene
        // fails before anything is measured.
        stress.TopUp();
        Console.WriteLine($"stress: {PlayerBehavior.Instance!.Characters.Count} soldiers, {LevelController.LevelSpawner!.Enemies.Count} enemies, {stress.LiveBullets()} live bullets");
        var stressSources = Watch(stress.World);
        before = GC.GetAllocatedBytesForCurrentThread();
        stress.Frame();
        Console.WriteLine($"stress after {StressFrameBenchmark.FRAMES_PER_ITERATION} frames: {PlayerBehavior.Instance!.Characters.Count} soldiers, "
            + $"{LevelController.LevelSpawner!.Enemies.Count} enemies, {stress.LiveBullets()} live bullets, {GC.GetAllocatedBytesForCurrentThread() - before} bytes allocated");
        Print(stressSources);
    }

    /// <summary>What runs in a steady frame of the densest level: the running components by type, per phase.</summary>
    private static void Census()
    {
        var level = new DensestLevelFrameBenchmark();
        level.Setup();
        level.StartRun();
        var counts = new Dictionary<string, (int Running, int All)>();
        var objects = 0;
        var active = 0;
        // Visits inactive objects too, which is why objects and active are counted apart.
        void Walk(SceneObject o)
        {
            objects++;
            if (o.ActiveInHierarchy) active++;
            foreach (var c in o.Components)
            {
                // The letters show which phases a type implements: updatable and late updatable
                // but not fixed gives "[UL]", none gives "[]". Types are keyed with their phases.
                var phases = (c is IUpdatable ? "U" : "") + (c is IFixedUpdatable ? "F" : "") + (c is ILateUpdatable ? "L" : "");
                var key = $"{c.GetType().Name} [{phases}]";
                // A missing key leaves n at (0, 0), so a type's first component needs no special
                // case.
                counts.TryGetValue(key, out var n);
                counts[key] = (n.Running + (c.IsActiveAndEnabled ? 1 : 0), n.All + 1);
            }
            for (var i = 0; i < o.Transform.ChildCount; i++) Walk(o.Transform.GetChild(i).SceneObject);
        }
        // Root lists can hold null entries, hence the test; persistent objects are walked as well
        // because they live outside the active scene.
        foreach (var r in level.World.Scenes.Active.Roots) if (r is not null) Walk(r);
        foreach (var r in level.World.Scenes.Persistent.Roots) if (r is not null) Walk(r);
        Console.WriteLine($"{objects} objects, {active} active in hierarchy, {level.World.Physics.ColliderCount} colliders, {level.World.Physics.ContactCount} contacts");
        foreach (var (k, v) in counts.OrderByDescending(x => x.Value.Running)) Console.WriteLine($"{v.Running,6} running {v.All,6} in all  {k}");
    }

    /// <summary>
    /// Times the stress scene without BenchmarkDotNet: a quick look at one squad and bullet count while working
    /// on the frame (the figures that go into the notes come from the benchmark run).
    /// </summary>
    public static void Time(int squad, int bullets, int iterations)
    {
        // Both sizes must be set before Setup, which fills the squad and warms the bullet pool to
        // match them.
        var stress = new StressFrameBenchmark { Squad = squad, Bullets = bullets };
        stress.Setup();
        Console.WriteLine($"stress: {PlayerBehavior.Instance!.Characters.Count} soldiers, {LevelController.LevelSpawner!.Enemies.Count} enemies, "
            + $"{stress.LiveBullets()} live bullets, {stress.World.Physics.ColliderCount} colliders, {stress.World.Physics.ContactCount} contacts");
        for (var i = 0; i < iterations; i++)
        {
            // Bullets are spent during a stretch, so the count is restored before each one,
            // outside the timed frames.
            stress.TopUp();
            stress.Frame();
        }
        stress.PrintFrames();
    }

    /// <summary>The densest level's frames as the benchmark measures them, a run of 1,000 frames an iteration: a quick look.</summary>
    public static void TimeLevel(int iterations)
    {
        var level = new DensestLevelFrameBenchmark();
        level.Setup();
        for (var i = 0; i < iterations; i++)
        {
            // A fresh run each time keeps every iteration on the same part of the level, after its
            // warm frames.
            level.StartRun();
            level.Frame();
        }
        level.PrintFrames();
    }

    /// <summary>
    /// What a forced save costs the frame thread in the booted game, one save at a time: written at once, and handed
    /// to the writer thread (each hand-over's write is waited for outside the timed part, as the page's button does).
    /// </summary>
    private static void TimeSaves()
    {
        // The returned world is not needed: the saves below go through the static SaveController
        // that the boot made ready.
        GameBench.Boot(seed: 1);
        const int SAVES = 300;
        var direct = new FrameStatistics { SteadyWhen = static () => true };
        var handed = new FrameStatistics { SteadyWhen = static () => true };
        var writerBytes = 0L;
        for (var i = 0; i < SAVES + 20; i++)
        {
            var counted = i >= 20; // the first saves warm the code up
            // Both counters are read before the two saves, so their differences at the end of the
            // pass cover the direct save, the hand-over and the write.
            var allBefore = GC.GetTotalAllocatedBytes(precise: true);
            var ownBefore = GC.GetAllocatedBytesForCurrentThread();
            if (counted) direct.BeginFrame();
            SaveController.Save(forceSave: true, useThreads: false);
            if (counted) direct.EndFrame();
            if (counted) handed.BeginFrame();
            // Only the hand-over falls inside the timed part; the ticket stands for the write
            // still to come.
            var ticket = SaveController.SaveDurably();
            if (counted) handed.EndFrame();
            // Finishing the write here keeps it from overlapping the next pass's direct save, and
            // lets its allocations be counted below.
            if (!ticket.Wait(TimeSpan.FromSeconds(10))) throw new InvalidOperationException("A handed-over save was not written.");
            // Process growth minus this thread's growth leaves the other threads' share: 50,000
            // bytes in all with 30,000 on this thread adds 20,000. It is credited to the writer,
            // so anything another thread allocates meanwhile is included.
            if (counted) writerBytes += GC.GetTotalAllocatedBytes(precise: true) - allBefore - (GC.GetAllocatedBytesForCurrentThread() - ownBefore);
        }
        Print("forced save, written at once", direct);
        Print("forced save, handed to the writer thread", handed);
        // The 20 warm-up passes add nothing to the sum, so it is divided by the 300 counted ones.
        Console.WriteLine($"// the writer thread allocated {writerBytes / SAVES} B per write");
    }

    /// <summary>
    /// One "frame" of the statistics is one save here; the percentiles arrive in microseconds and
    /// are divided by 1,000 for milliseconds.
    /// </summary>
    private static void Print(string what, FrameStatistics stats) =>
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"// {what}: {stats.SteadyFrames} saves, median {stats.SteadyPercentileMicroseconds(0.5) / 1000:0.000} ms, "
            + $"p99 {stats.SteadyPercentileMicroseconds(0.99) / 1000:0.000} ms, max {stats.SteadyMaxMicroseconds / 1000:0.000} ms on the frame thread, "
            + $"{stats.SteadyMeanAllocatedPerFrame:0} B allocated per save"));

    private static AllocationSources Watch(World world)
    {
        var sources = new AllocationSources();
        world.AllocationSources = sources;
        return sources;
    }

    /// <summary>What allocated in the measured frames, by component, routine and trigger callback.</summary>
    private static void Print(AllocationSources sources)
    {
        // Closes the collection by hand as counted before the totals are read; the frame's overall
        // byte figure is not used here, so zero is passed.
        sources.EndFrame(counted: true, frameBytes: 0);
        foreach (var source in sources.Totals()) Console.WriteLine($"  {source.Bytes,9} bytes in {source.AllocatingCalls,5} calls: {source.Source}");
    }
}
