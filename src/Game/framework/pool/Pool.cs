using Engine;

namespace Corvel;

/// <summary>
/// Every instance made from one template: an inactive instance is in the pool, an active one is in use,
/// so giving an instance back is deactivating it.
/// </summary>
public sealed class Pool : IPool
{
    public Template? template;
    public Transform? objectsContainer;
    public string name;
    public bool capSize;
    public int maxSize = 10;
    public List<SceneObject> pooledObjects = new();
    public bool inited;

    private readonly World world;
    private readonly FreeInstanceHint freeHint = new();

    public Pool(World world, Template? template, string? name = null, Transform? objectsContainer = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        this.template = template;
        this.name = name ?? template?.Name ?? "";
        this.objectsContainer = objectsContainer;
        Init();
    }

    public string Name => name;

    public Template? Template => template;

    public int MaxSize => maxSize;

    public bool CapSize => capSize;

    public Transform? ObjectsContainer => objectsContainer;

    public void Init()
    {
        if (inited) return;
        PoolManager.Log ??= world.Log;
        if (string.IsNullOrEmpty(name))
        {
            world.Log.Error("[Pool]: Pool initialization failed. A unique name (ID) must be provided. Please ensure the 'name' field is not empty before proceeding.");
            return;
        }
        if (PoolManager.HasPool(name))
        {
            world.Log.Error($"[Pool]: Pool initialization failed. A pool with the name '{name}' already exists in the PoolManager. Please use a unique name for each pool to avoid conflicts.");
            return;
        }
        if (template is null)
        {
            world.Log.Error($"[Pool] Pool initialization failed. There's no attached prefab at pool: {name}.");
            return;
        }
        pooledObjects = new List<SceneObject>();
        PoolManager.AddPool(this);
        inited = true;
    }

    public SceneObject? GetPooledObject()
    {
        if (!inited)
        {
            Init();
            if (!inited) return null;
        }
        // The first free instance in creation order; the ones before the hint are known to be in use.
        var contiguous = true;
        for (var i = freeHint.Start(pooledObjects.Count); i < pooledObjects.Count; i++)
        {
            var item = pooledObjects[i];
            if (item.IsDestroyed)
            {
                contiguous = false;
                world.Log.Error($"[Pool]: A pooled object ({name}) was destroyed externally. This may indicate that an object was not properly returned to the pool, or its parent object was destroyed. Please review your object management logic to prevent unintended object destruction.");
                continue;
            }
            freeHint.Watch(item, i);
            if (contiguous) freeHint.InUseUpTo(i);
            if (!item.ActiveSelf)
            {
                item.SetActive(true);
                return item;
            }
        }
        if (capSize && pooledObjects.Count >= maxSize) return null;
        var added = AddObjectToPool(true);
        if (added is not null && contiguous) freeHint.InUseUpTo(pooledObjects.Count - 1);
        return added;
    }

    /// <summary>Creates one more instance, active when <paramref name="state"/> is true, and adds it.</summary>
    public SceneObject? AddObjectToPool(bool state)
    {
        if (template is null) return null;
        var item = template.Instantiate(world, objectsContainer);
        item.Name = PoolManager.FormatName(name, pooledObjects.Count);
        item.SetActive(state);
        pooledObjects.Add(item);
        freeHint.Added(pooledObjects.Count);
        freeHint.Watch(item, pooledObjects.Count - 1);
        return item;
    }

    public void CreatePoolObjects(int count)
    {
        if (!inited)
        {
            Init();
            if (!inited) return;
        }
        while (pooledObjects.Count < count)
        {
            if (AddObjectToPool(false) is null) return;
        }
    }

    public void ReturnToPoolEverything(bool resetParent)
    {
        var parent = objectsContainer ?? PoolManager.DefaultContainer;
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            var item = pooledObjects[i];
            if (item.IsDestroyed) continue;
            if (resetParent) item.Transform.SetParent(parent is { SceneObject.IsDestroyed: false } ? parent : null, false);
            item.SetActive(false);
        }
    }

    public void Clear()
    {
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            if (!pooledObjects[i].IsDestroyed) pooledObjects[i].Destroy();
        }
        pooledObjects.Clear();
    }
}
