/*
 * Exercises object pools and the static PoolManager registry in a world built for each test. The
 * constructor clears the registry, loads a scene, steps a frame and prepares two templates; a pool
 * then registers itself under its template's name, or a given one, when it is constructed. An
 * instance counts as free once it is inactive, and failures are logged instead of thrown, so the
 * tests read both active flags and the captured errors. Tests that destroy scene objects step a
 * frame before they check the outcome.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Corvel.Tests.Framework.Pool;

public sealed class Marker : Component
{
    /// <summary>
    /// Goes up with each OnCreated call, so a value of 1 on a reused instance shows that reuse did
    /// not run creation again.
    /// </summary>
    public int created;

    protected override void OnCreated() => created++;
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these tests rely on because
/// PoolManager keeps its state in statics.
/// </summary>
[Collection(StaticServicesCollection.Name)]
public sealed class PoolTests : IDisposable
{
    private readonly World world;
    private readonly CapturingLogSink log = new();
    private readonly Template crate;
    private readonly Template plain;
    /// <summary>
    /// Counts runs of the crate builder, so a test can tell a built copy from a reused one. The
    /// plain template does not count.
    /// </summary>
    private int builds;

    public PoolTests()
    {
        // Has to come before the first pool: a "Crate" pool left in the registry would make the
        // new one fail as a duplicate.
        PoolManager.ResetForColdStart();
        world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
        // Attached before the scene loads, because several tests compare the whole error list and
        // would otherwise miss errors from the setup.
        world.Log.AddSink(log);
        world.Scenes.Add(new SceneDefinition("Game", _ => { }));
        // Index 0 is the definition added just above. The spare instances test loads it again to
        // stand for a change of scene.
        world.Scenes.LoadImmediately(0);
        world.Frame(1 / 60.0);
        // The builder makes a new object on each call. It names it just "Crate"; the index seen in
        // the tests is added by the pool.
        crate = new Template("Crate", (w, parent) =>
        {
            builds++;
            var o = new SceneObject(w, "Crate", parent);
            o.AddComponent<Marker>();
            return o;
        });
        plain = new Template("Plain", (w, parent) => new SceneObject(w, "Plain", parent));
    }

    /// <summary>
    /// xUnit makes a new instance of this class per test but the statics stay, so pools tied to
    /// this world are dropped here.
    /// </summary>
    public void Dispose() => PoolManager.ResetForColdStart();

    /// <summary>
    /// The number in an instance's name is its index in the pool: the first two requests give e0
    /// and e1. Once e0 is switched off, the third request returns it, so the count stays at 2.
    /// </summary>
    [Fact]
    public void Instances_are_reused_when_inactive_and_named_by_index()
    {
        var pool = new Corvel.Pool(world, crate);
        Assert.True(pool.inited);
        Assert.Same(pool, PoolManager.GetPoolByName("Crate"));

        var a = pool.GetPooledObject()!;
        var b = pool.GetPooledObject()!;
        Assert.Equal(["Crate e0", "Crate e1"], new[] { a.Name, b.Name });
        Assert.True(a.ActiveSelf);
        // Switching an instance off is all it takes to give it back; no call to the pool is
        // needed.
        a.SetActive(false);
        Assert.Same(a, pool.GetPooledObject());
        Assert.Equal(2, pool.pooledObjects.Count);
    }

    /// <summary>
    /// The first three requests succeed in both cases. The fourth finds no inactive instance: with
    /// the cap the pool answers null, without it maxSize is no limit and the pool grows to index 3,
    /// "Crate e3".
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "Crate e3")]
    public void A_full_capped_pool_answers_none_and_an_uncapped_one_grows(bool capped, string? fourth)
    {
        var pool = new Corvel.Pool(world, crate) { capSize = capped, maxSize = 3 };
        for (var i = 0; i < 3; i++) Assert.NotNull(pool.GetPooledObject());
        Assert.Equal(fourth, pool.GetPooledObject()?.Name);
    }

    [Fact]
    public void Creating_objects_fills_up_to_the_count_with_inactive_instances()
    {
        var pool = new Corvel.Pool(world, crate);
        pool.GetPooledObject();
        pool.GetPooledObject();
        // The argument is a target total, not a number to add. Two active instances exist, so 5
        // makes three more, all inactive; the later call with 4 finds 5 and neither adds nor
        // removes any.
        pool.CreatePoolObjects(5);
        Assert.Equal(5, pool.pooledObjects.Count);
        Assert.Equal(3, pool.pooledObjects.Count(o => !o.ActiveSelf));
        pool.CreatePoolObjects(4);
        Assert.Equal(5, pool.pooledObjects.Count);
    }

    /// <summary>
    /// Each failed constructor logs one error, leaves inited false and throws nothing. The errors
    /// are compared as a list, so the order in which the pools are made is part of the test.
    /// </summary>
    [Fact]
    public void Registration_failures_are_reported_in_order_and_leave_the_pool_unusable()
    {
        var first = new Corvel.Pool(world, crate);
        var twin = new Corvel.Pool(world, crate);
        var nameless = new Corvel.Pool(world, crate, "");
        var empty = new Corvel.Pool(world, null, "Nothing");

        Assert.False(twin.inited);
        Assert.False(nameless.inited);
        Assert.False(empty.inited);
        Assert.Equal(
        [
            "[Pool]: Pool initialization failed. A pool with the name 'Crate' already exists in the PoolManager. Please use a unique name for each pool to avoid conflicts.",
            "[Pool]: Pool initialization failed. A unique name (ID) must be provided. Please ensure the 'name' field is not empty before proceeding.",
            "[Pool] Pool initialization failed. There's no attached prefab at pool: Nothing.",
        ], log.Errors);
        // A pool that is not inited answers null and builds nothing, and the name still leads to
        // the pool that got there first.
        Assert.Null(twin.GetPooledObject());
        Assert.Same(first, PoolManager.GetPoolByName("Crate"));
        Assert.Single(PoolManager.Pools);
    }

    [Fact]
    public void A_generic_pool_hands_out_the_component_and_refuses_a_template_without_it()
    {
        var pool = new PoolGeneric<Marker>(world, crate);
        var marker = pool.GetPooledComponent()!;
        Assert.Equal("Crate e0", marker.Name);
        Assert.Equal(1, marker.created);
        Assert.Equal(2, builds); // one copy to look at the template, one instance
        marker.SceneObject.SetActive(false);
        Assert.Same(marker, pool.GetPooledComponent());
        Assert.Same(pool, PoolManager.GetPoolByName("Crate"));

        // The component is looked for while the pool is constructed, so a template without it is
        // refused before any request is made.
        var wrong = new PoolGeneric<Marker>(world, plain);
        Assert.False(wrong.inited);
        Assert.Contains("[Pool] Pool initialization failed. There's no attached component (Marker) to prefab at pool: Plain.", log.Errors);
        // The copy made to inspect the template is temporary; after a frame it must no longer
        // stand among the roots of the scene.
        world.Frame(1 / 60.0);
        Assert.DoesNotContain(world.Scenes.Active.Roots, o => o.Name == "[Pool probe]");
    }

    /// <summary>
    /// The destroyed instance was inactive, so the pool meets it while looking for a free one. It
    /// logs that once and goes on to build a new instance, which gets index 1: the index of the
    /// lost one is not given out again.
    /// </summary>
    [Fact]
    public void Externally_destroyed_instances_are_reported_and_skipped()
    {
        var pool = new Corvel.Pool(world, crate);
        var a = pool.GetPooledObject()!;
        a.SetActive(false);
        a.Destroy();
        world.Frame(1 / 60.0);
        var b = pool.GetPooledObject()!;
        Assert.NotSame(a, b);
        Assert.Equal("Crate e1", b.Name);
        Assert.Equal(["[Pool]: A pooled object (Crate) was destroyed externally. This may indicate that an object was not properly returned to the pool, or its parent object was destroyed. Please review your object management logic to prevent unintended object destruction."], log.Errors);
    }

    /// <summary>
    /// One pool has its own container and the other falls back on DefaultContainer. Both instances
    /// are first moved under a third object, so the parent checks pass only if ReturnToPool moved
    /// them back.
    /// </summary>
    [Fact]
    public void Returning_everything_deactivates_and_reparents_under_the_container_or_the_default()
    {
        var container = new SceneObject(world, "Crates").Transform;
        var fallback = new SceneObject(world, "Pools").Transform;
        PoolManager.DefaultContainer = fallback;
        var held = new Corvel.Pool(world, crate, objectsContainer: container);
        var loose = new Corvel.Pool(world, plain);
        var other = new SceneObject(world, "Elsewhere").Transform;
        var h = held.GetPooledObject()!;
        var l = loose.GetPooledObject()!;
        h.Transform.SetParent(other);
        l.Transform.SetParent(other);

        PoolManager.ReturnToPool();

        Assert.False(h.ActiveSelf);
        Assert.False(l.ActiveSelf);
        Assert.Same(container, h.Transform.Parent);
        Assert.Same(fallback, l.Transform.Parent);

        l.SetActive(true);
        loose.ReturnToPoolEverything(false);
        Assert.False(l.ActiveSelf);
    }

    /// <summary>
    /// The instance is still active when its pool goes and is destroyed all the same. HasPool asks
    /// silently while GetPoolByName logs a miss, so the single error comes from the lookup.
    /// </summary>
    [Fact]
    public void Destroying_a_pool_clears_it_and_unregisters_it()
    {
        var pool = new Corvel.Pool(world, crate);
        var a = pool.GetPooledObject()!;
        PoolManager.DestroyPool(pool);
        world.Frame(1 / 60.0);
        Assert.True(a.IsDestroyed);
        Assert.Empty(pool.pooledObjects);
        Assert.False(PoolManager.HasPool("Crate"));
        Assert.Null(PoolManager.GetPoolByName("Crate"));
        Assert.Equal("[Pool] Not found pool with name: 'Crate'", Assert.Single(log.Errors));

        // Null is answered with a logged error, not an exception. Skip(1) below passes over the
        // error of the failed lookup.
        PoolManager.DestroyPool(null);
        PoolManager.AddPool(null);
        Assert.Equal(
        [
            "[Pool]: Attempted to destroy a null pool reference. Please ensure a valid IPool instance is provided.",
            "[Pool]: Attempted to add a null pool reference. Please ensure a valid IPool instance is provided.",
        ], log.Errors.Skip(1));
    }

    /// <summary>
    /// The twin bears the registered name but is not the registered pool. Removing by name alone
    /// would take the first pool out of the registry.
    /// </summary>
    [Fact]
    public void Destroying_a_pool_that_failed_to_register_leaves_the_registered_one()
    {
        var first = new Corvel.Pool(world, crate);
        var twin = new Corvel.Pool(world, crate);
        twin.Destroy();
        Assert.Same(first, PoolManager.GetPoolByName("Crate"));
    }

    [Fact]
    public void Adding_a_pool_under_a_taken_name_is_reported()
    {
        var first = new Corvel.Pool(world, crate);
        // The constructor has registered this pool already, so even the same object counts as a
        // taken name.
        PoolManager.AddPool(first);
        Assert.Equal("[Pool] Adding a new pool failed. Name \"Crate\" already exists.", Assert.Single(log.Errors));
        Assert.Single(PoolManager.Pools);
    }

    /// <summary>
    /// The first call finds nothing under "Crate" and makes a pool; the second must return that
    /// pool, since another one would fail as a duplicate.
    /// </summary>
    [Fact]
    public void The_template_extension_finds_the_registered_pool_or_makes_one()
    {
        var made = crate.GetPool(world);
        Assert.Same(made, crate.GetPool(world));
        Assert.True(PoolManager.PoolExists("Crate"));
        Assert.Equal("Crate e7", PoolManager.FormatName("Crate", 7));
    }

    [Fact]
    public void A_scene_holder_registers_its_pools_and_destroys_them_with_the_scene()
    {
        var holderObject = new SceneObject(world, "Holder");
        // Switched off first so that the pools list can be filled before the holder becomes
        // active, which is when it registers them.
        holderObject.SetActive(false);
        var holder = holderObject.AddComponent<PoolSceneHolder>();
        var pool = new Corvel.Pool(world, crate);
        // The constructor has registered the pool, so it is taken out and inited is reset.
        // Otherwise the check below would pass without the holder doing anything.
        PoolManager.DestroyPool(pool);
        pool.inited = false;
        holder.pools = [pool];
        holderObject.SetActive(true);
        Assert.True(PoolManager.HasPool("Crate"));
        var instance = pool.GetPooledObject()!;

        holderObject.Destroy();
        world.Frame(1 / 60.0);
        Assert.False(PoolManager.HasPool("Crate"));
        Assert.True(instance.IsDestroyed);
    }

    [Fact]
    public void A_cold_start_forgets_every_pool_and_destroys_the_default_container()
    {
        var fallback = new SceneObject(world, "Pools");
        PoolManager.DefaultContainer = fallback.Transform;
        _ = new Corvel.Pool(world, crate);
        PoolManager.ResetForColdStart();
        world.Frame(1 / 60.0);
        Assert.True(fallback.IsDestroyed);
        Assert.Null(PoolManager.DefaultContainer);
        Assert.Empty(PoolManager.Pools);
        Assert.False(PoolManager.HasPool("Crate"));

        _ = new Corvel.Pool(world, crate);
        // The registry was empty after the reset, so a new pool is registered first to give
        // UnloadStatic something to clear.
        PoolManager.UnloadStatic();
        Assert.False(PoolManager.HasPool("Crate"));
    }

    /// <summary>
    /// RetirePool differs from DestroyPool in that the instances live on: they are switched off,
    /// leave the old pool and wait as spares for a pool of the same template.
    /// </summary>
    [Fact]
    public void A_retired_pool_hands_its_instances_switched_off_to_the_next_pool_of_its_template()
    {
        var container = new SceneObject(world, "Old container").Transform;
        var old = new Corvel.Pool(world, crate, objectsContainer: container);
        var a = old.GetPooledObject()!; // still in use when its pool goes
        var b = old.GetPooledObject()!;
        b.SetActive(false);
        var other = new Corvel.Pool(world, plain);
        PoolManager.RetirePool(old);
        world.Frame(1 / 60.0);
        Assert.False(a.ActiveSelf);
        Assert.False(a.IsDestroyed);
        Assert.Empty(old.pooledObjects);
        Assert.False(PoolManager.HasPool("Crate"));
        Assert.Same(other, Assert.Single(PoolManager.Pools));
        Assert.NotSame(a, other.GetPooledObject()); // another template's pool takes none of them

        var next = new Corvel.Pool(world, crate);
        // Read after the pool is constructed, so only the three requests count: two are met by
        // spares and one is built, hence built + 1.
        var built = builds;
        var taken = new[] { next.GetPooledObject()!, next.GetPooledObject()!, next.GetPooledObject()! };
        Assert.Same(a, taken[0]); // in the order they were made
        Assert.Same(b, taken[1]);
        Assert.Equal(built + 1, builds); // only the third is built
        Assert.Equal(["Crate e0", "Crate e1", "Crate e2"], taken.Select(o => o.Name));
        Assert.All(taken, o => Assert.True(o.ActiveSelf));
        Assert.Null(a.Transform.Parent); // under the new pool's container: none, the scene root
        Assert.Equal(1, a.GetComponent<Marker>()!.created);
        a.SetActive(false);
        Assert.Same(a, next.GetPooledObject());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_spare_comes_out_alone_at_most_once_and_never_once_destroyed()
    {
        var holders = new Corvel.Pool(world, crate);
        var items = new Corvel.Pool(world, plain);
        var holder = holders.GetPooledObject()!;
        var gone = holders.GetPooledObject()!;
        var item = items.GetPooledObject()!;
        var own = new SceneObject(world, "Part", holder.Transform); // part of the holder itself
        PoolManager.RetirePool(holders);
        PoolManager.RetirePool(items);
        item.Transform.SetParent(holder.Transform, false); // as a soldier cleared after its pools went keeps its gun
        gone.Destroy();
        world.Frame(1 / 60.0);

        var again = new Corvel.Pool(world, crate);
        var first = again.GetPooledObject()!;
        // The holder comes out with its own part but without the item, so one child is left.
        // Handing it out with the other spare still attached would let that one be given out a
        // second time by the plain pool.
        Assert.Same(holder, first);
        Assert.Equal(1, first.Transform.ChildCount);
        Assert.Same(own.Transform, first.Transform.GetChild(0));
        Assert.False(item.ActiveSelf);
        // The destroyed spare came next in line; the pool must pass over it and supply a live
        // object.
        var second = again.GetPooledObject()!;
        Assert.NotSame(gone, second);
        Assert.False(second.IsDestroyed);
        var plains = new Corvel.Pool(world, plain);
        Assert.Same(item, plains.GetPooledObject());
        Assert.Null(item.Transform.Parent);

        // Made a spare once more, so that the cold start has one to forget.
        first.SetActive(false);
        PoolManager.RetirePool(again);
        PoolManager.ResetForColdStart();
        var crates = new Corvel.Pool(world, crate);
        Assert.NotSame(first, crates.GetPooledObject()); // a cold start forgets the spares

        // Spares go with their scene: a new scene's pools build afresh and the old scene's spares are let go.
        PoolManager.RetirePool(plains);
        PoolManager.RetirePool(crates);
        Assert.True(SpareInstances.Count(world) > 0);
        world.Scenes.LoadImmediately(0);
        Assert.NotSame(item, new Corvel.Pool(world, plain).GetPooledObject());
        Assert.Equal(0, SpareInstances.Count(world));
        // A destroyed spare is skipped without an error, whereas one destroyed while its pool
        // still holds it is logged.
        Assert.Empty(log.Errors);
    }
}
