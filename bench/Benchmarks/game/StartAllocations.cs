/*
 * Brackets one headless boot with a process-wide allocation counter and a type sampler, then walks
 * the object trees of the active and persistent scenes. The walk adds up particle and trail
 * capacities under each object's path, with pool indexes trimmed so that pooled copies share a
 * row. The measuring ends before the walk, so the report's own dictionaries and strings stay out
 * of the start's figures.
 */
using Corvel;
using Engine;
using Engine.Rendering;

namespace Benchmarks.Game;

/// <summary>
/// "--check start": boots the game headless once, as the executable does, and prints what the start allocated until the
/// main menu showed with its level (all threads), by type, and what the particle buffers and trails made up front hold.
/// </summary>
internal static class StartAllocations
{
    public static void Run()
    {
        // Listening before the boot begins, and created before the counter is read so that its own
        // construction is not counted.
        using var sampler = new AllocationTypeSampler { Sampling = true };
        // The per-thread counter would miss work done elsewhere, such as the bridge's sign-in on
        // its own threads.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var world = GameBench.Boot(seed: 1);
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        sampler.Sampling = false;
        Console.WriteLine($"the start allocated {allocated / 1024.0 / 1024.0:0.00} MB (all threads); samples (about one per 100 KB) by type:");
        foreach (var (type, count) in sampler.Top(25)) Console.WriteLine($"  {count,5} {type}");

        var particles = new Dictionary<string, (int Systems, long Capacity, long Max)>();
        var trails = new Dictionary<string, (int Trails, long Points)>();
        // The path is the grouping key: "Pool e1" and "Pool e2" under "Root" both become
        // "Root/Pool", giving one row with two systems if each holds one.
        void Walk(SceneObject o, string path)
        {
            foreach (var c in o.Components)
            {
                if (c is ParticleSystem ps)
                {
                    particles.TryGetValue(path, out var n);
                    // Capacity is the buffer held now and Max the cap from the settings; keeping
                    // both shows how far the buffers stay below their caps.
                    particles[path] = (n.Systems + 1, n.Capacity + ps.Capacity, n.Max + ps.Settings.MaxParticles);
                }
                else if (c is TrailRenderer tr)
                {
                    trails.TryGetValue(path, out var n);
                    trails[path] = (n.Trails + 1, n.Points + tr.Capacity);
                }
            }
            for (var i = 0; i < o.Transform.ChildCount; i++)
            {
                var child = o.Transform.GetChild(i).SceneObject;
                Walk(child, path + "/" + Trim(child.Name));
            }
        }
        foreach (var r in world.Scenes.Active.Roots) if (r is not null) Walk(r, Trim(r.Name));
        foreach (var r in world.Scenes.Persistent.Roots) if (r is not null) Walk(r, Trim(r.Name));
        Console.WriteLine($"particle systems: {particles.Values.Sum(x => x.Systems)}, buffers {particles.Values.Sum(x => x.Capacity)} particles "
            + $"(their settings' caps: {particles.Values.Sum(x => x.Max)})");
        foreach (var (k, v) in particles.OrderByDescending(x => x.Value.Capacity).Take(20)) Console.WriteLine($"  {v.Systems,6} systems {v.Capacity,8} particles (caps {v.Max,8})  {k}");
        Console.WriteLine($"trails: {trails.Values.Sum(x => x.Trails)}, {trails.Values.Sum(x => x.Points)} points");
        foreach (var (k, v) in trails.OrderByDescending(x => x.Value.Points).Take(10)) Console.WriteLine($"  {v.Trails,6} trails {v.Points,8} points  {k}");
        // Gives save writes still under way up to 30 seconds before the run returns and the
        // program ends.
        SaveController.WaitForWrites(TimeSpan.FromSeconds(30));
    }

    // Pooled objects are named after their pool and index ("PlayerBullet_Bullet e12"): group them by pool.
    private static string Trim(string name)
    {
        // "PlayerBullet_Bullet e12" has its last space at 19 and is cut there. No space gives -1
        // and keeps the name whole, and the length test stops a trailing space from indexing past
        // the end.
        var space = name.LastIndexOf(' ');
        return space > 0 && space + 1 < name.Length && name[space + 1] == 'e' ? name[..space] : name;
    }
}
