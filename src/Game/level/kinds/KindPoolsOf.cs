using Engine;

namespace Corvel;

/// <summary>One pool per model of a kind, keyed by the model id.</summary>
public sealed class KindPoolsOf<TInstance> : KindPools where TInstance : class
{
    private readonly PooledKind<TInstance> kind;
    private readonly World world;
    private readonly Dictionary<string, PoolBase<TInstance>> pools = new(StringComparer.Ordinal);

    public KindPoolsOf(PooledKind<TInstance> kind, World world)
    {
        this.kind = kind;
        this.world = world;
    }

    public override LevelObjectKind Kind => kind;

    public override int Count => pools.Count;

    public override void Build(LevelsDatabase db)
    {
        var models = kind.Models(db);
        for (var i = 0; i < models.Count; i++)
        {
            var model = models[i];
            if (model.template is null && !kind.PoolsWithoutTemplate) continue;
            if (pools.ContainsKey(model.id))
            {
                world.Log.Error($"The Level Database holds the id '{model.id}' twice in one list; only the first one gets a pool.");
                continue;
            }
            pools.Add(model.id, kind.NewPool(world, model.template, (model.template?.ToString() ?? "") + "_" + model.id));
        }
    }

    /// <summary>An instance of the model <paramref name="id"/>, or none with "&lt;Kind&gt; with id &lt;id&gt; is not found." logged.</summary>
    public TInstance? Take(string id)
    {
        if (pools.TryGetValue(id, out var pool) && pool.GetPooledItem() is { } item) return item;
        if (pool is null) world.Log.Error(kind.Word + " with id " + id + " is not found.");
        return null;
    }

    public bool Has(string id) => pools.ContainsKey(id);

    /// <summary>Every instance the pool of <paramref name="id"/> has made, in use or not; empty without a pool.</summary>
    public IReadOnlyList<TInstance> Made(string id) => pools.TryGetValue(id, out var pool) ? pool.pooledObjects : [];

    /// <summary>Makes instances in the pool of <paramref name="id"/> until it has <paramref name="free"/> unused ones; returns the new ones.</summary>
    public List<TInstance> EnsureFree(string id, int free)
    {
        var made = new List<TInstance>();
        if (!pools.TryGetValue(id, out var pool)) return made;
        free -= pool.FreeCount();
        for (; free > 0; free--)
        {
            var instance = pool.AddObjectToPool(false);
            if (instance is null) break;
            made.Add(instance);
        }
        return made;
    }

    public override void TakeDownAll()
    {
        foreach (var pool in pools.Values) PoolManager.RetirePool(pool);
        pools.Clear();
    }
}
