using Engine;

namespace Corvel;

/// <summary>
/// What every pool does with the instances of one template, whatever it hands out of each: registering,
/// taking an inactive instance or making one more, making instances up front, taking them all back and
/// destroying them. An inactive instance is in the pool, an active one is in use.
/// </summary>
public abstract class PoolBase<TItem> : IPool, IRetiringPool where TItem : class
{
    public Template? template;
    public Transform? objectsContainer;
    public string name;
    public bool capSize;
    public int maxSize = 10;
    public bool inited;
    public List<TItem> pooledObjects = new();

    private protected readonly World world;
    private readonly FreeInstanceHint freeHint = new();

    private protected PoolBase(World world, Template? template, string? name, Transform? objectsContainer)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        this.template = template;
        this.name = name ?? template?.Name ?? "";
        this.objectsContainer = objectsContainer;
        Init();
    }

    public string Name => name;

    public int Size => pooledObjects.Count;

    public Template? Template => template;

    public int MaxSize => maxSize;

    public bool CapSize => capSize;

    public Transform? ObjectsContainer => objectsContainer;

    /// <summary>The scene object an item stands for.</summary>
    private protected abstract SceneObject ObjectOf(TItem item);

    /// <summary>What the pool keeps of a freshly made instance, or none when the instance cannot serve.</summary>
    private protected abstract TItem? ItemOf(SceneObject instance);

    private protected virtual bool IsGone(TItem item) => ObjectOf(item).IsDestroyed;

    /// <summary>A check of the template beyond its presence, made once when the pool registers; false reports and refuses.</summary>
    private protected virtual bool AcceptsTemplate(Template t) => true;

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
        if (!AcceptsTemplate(template)) return;
        pooledObjects = new List<TItem>();
        PoolManager.AddPool(this);
        inited = true;
    }

    public SceneObject? GetPooledObject() => GetPooledItem() is { } item ? ObjectOf(item) : null;

    /// <summary>The first inactive instance, activated; else a new active one unless the pool is capped and full.</summary>
    public TItem? GetPooledItem()
    {
        if (!inited)
        {
            Init();
            if (!inited) return null;
        }
        // The ones before the hint are known to be in use, so the walk starts there.
        var contiguous = true;
        for (var i = freeHint.Start(pooledObjects.Count); i < pooledObjects.Count; i++)
        {
            var item = pooledObjects[i];
            if (IsGone(item))
            {
                contiguous = false;
                world.Log.Error($"[Pool]: A pooled object ({name}) was destroyed externally. This may indicate that an object was not properly returned to the pool, or its parent object was destroyed. Please review your object management logic to prevent unintended object destruction.");
                continue;
            }
            var obj = ObjectOf(item);
            freeHint.Watch(obj, i);
            if (contiguous) freeHint.InUseUpTo(i);
            if (!obj.ActiveSelf)
            {
                obj.SetActive(true);
                return item;
            }
        }
        if (capSize && pooledObjects.Count >= maxSize) return null;
        var added = AddObjectToPool(true);
        if (added is not null && contiguous) freeHint.InUseUpTo(pooledObjects.Count - 1);
        return added;
    }

    /// <summary>Creates one more instance, active when <paramref name="state"/> is true, and adds it.</summary>
    public TItem? AddObjectToPool(bool state)
    {
        if (template is null) return null;
        var obj = SpareInstances.Take(world, template, objectsContainer) ?? template.Instantiate(world, objectsContainer);
        obj.Name = PoolManager.ObjectName(name, pooledObjects.Count);
        var item = ItemOf(obj);
        if (item is null)
        {
            obj.Destroy();
            return null;
        }
        obj.SetActive(state);
        pooledObjects.Add(item);
        freeHint.Added(pooledObjects.Count);
        freeHint.Watch(obj, pooledObjects.Count - 1);
        return item;
    }

    /// <summary>How many instances wait unused in the pool.</summary>
    public int FreeCount()
    {
        var free = 0;
        for (var i = 0; i < pooledObjects.Count; i++)
            if (!IsGone(pooledObjects[i]) && !ObjectOf(pooledObjects[i]).ActiveSelf) free++;
        return free;
    }

    public void CreatePoolObjects(int count)
    {
        if (!inited)
        {
            Init();
            if (!inited) return;
        }
        if (count > pooledObjects.Capacity) pooledObjects.EnsureCapacity(count);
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
            if (IsGone(item)) continue;
            var obj = ObjectOf(item);
            if (resetParent) obj.Transform.SetParent(parent is { SceneObject.IsDestroyed: false } ? parent : null, false);
            obj.SetActive(false);
        }
    }

    /// <summary>
    /// Empties the pool like <see cref="Clear"/>, but keeps its instances, switched off, as spares for the next pool of
    /// the same template instead of destroying them.
    /// </summary>
    public void Retire()
    {
        var parent = objectsContainer ?? PoolManager.DefaultContainer;
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            var item = pooledObjects[i];
            var obj = ObjectOf(item);
            if (obj.IsDestroyed || obj.DestroyQueued) continue;
            if (IsGone(item) || template is null)
            {
                obj.Destroy();
                continue;
            }
            obj.ObserveDeactivation(null, 0);
            obj.SetActive(false);
            obj.Transform.SetParent(parent is { SceneObject.IsDestroyed: false } ? parent : null, false);
            SpareInstances.Keep(template, obj);
        }
        pooledObjects.Clear();
    }

    public void Clear()
    {
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            var obj = ObjectOf(pooledObjects[i]);
            if (!obj.IsDestroyed) obj.Destroy();
        }
        pooledObjects.Clear();
    }
}
