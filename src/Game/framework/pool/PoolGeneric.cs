using Engine;

namespace Corvel;

/// <summary>A pool that hands out the <typeparamref name="T"/> component of each instance.</summary>
public sealed class PoolGeneric<T> : IPool where T : Component
{
    public Template? template;
    public Transform? objectsContainer;
    public string name;
    public bool capSize;
    public int maxSize = 10;
    public bool inited;
    public List<T> pooledObjects = new();

    private readonly World world;
    private readonly FreeInstanceHint freeHint = new();

    public PoolGeneric(World world, Template? template, string? name = null, Transform? objectsContainer = null)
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
        if (!TemplateHasComponent(template))
        {
            world.Log.Error($"[Pool] Pool initialization failed. There's no attached component ({typeof(T).Name}) to prefab at pool: {name}.");
            return;
        }
        pooledObjects = new List<T>();
        PoolManager.AddPool(this);
        inited = true;
    }

    public SceneObject? GetPooledObject() => GetPooledComponent()?.SceneObject;

    public T? GetPooledComponent()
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
            if (item.IsDestroyed || item.SceneObject.IsDestroyed)
            {
                contiguous = false;
                world.Log.Error($"[Pool]: A pooled object ({name}) was destroyed externally. This may indicate that an object was not properly returned to the pool, or its parent object was destroyed. Please review your object management logic to prevent unintended object destruction.");
                continue;
            }
            freeHint.Watch(item.SceneObject, i);
            if (contiguous) freeHint.InUseUpTo(i);
            if (!item.SceneObject.ActiveSelf)
            {
                item.SceneObject.SetActive(true);
                return item;
            }
        }
        if (capSize && pooledObjects.Count >= maxSize) return null;
        var added = AddObjectToPool(true);
        if (added is not null && contiguous) freeHint.InUseUpTo(pooledObjects.Count - 1);
        return added;
    }

    /// <summary>Creates one more instance, active when <paramref name="state"/> is true, and adds its component.</summary>
    public T? AddObjectToPool(bool state)
    {
        if (template is null) return null;
        var obj = template.Instantiate(world, objectsContainer);
        obj.Name = PoolManager.FormatName(name, pooledObjects.Count);
        var component = obj.GetComponent<T>();
        if (component is null)
        {
            world.Log.Error($"[Pool] Pool initialization failed. There's no attached component ({typeof(T).Name}) to prefab at pool: {name}.");
            obj.Destroy();
            return null;
        }
        obj.SetActive(state);
        pooledObjects.Add(component);
        freeHint.Added(pooledObjects.Count);
        freeHint.Watch(obj, pooledObjects.Count - 1);
        return component;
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
            if (item.IsDestroyed || item.SceneObject.IsDestroyed) continue;
            if (resetParent) item.Transform.SetParent(parent is { SceneObject.IsDestroyed: false } ? parent : null, false);
            item.SceneObject.SetActive(false);
        }
    }

    public void Clear()
    {
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            var obj = pooledObjects[i].SceneObject;
            if (!obj.IsDestroyed) obj.Destroy();
        }
        pooledObjects.Clear();
    }

    // A template is a builder, so whether its objects carry a T is learnt from one copy built under an inactive
    // holder (so none of its callbacks run) and destroyed at the end of the frame.
    private bool TemplateHasComponent(Template t)
    {
        var holder = new SceneObject(world, "[Pool probe]");
        holder.SetActive(false);
        var probe = t.Instantiate(world, holder.Transform);
        var has = probe.GetComponent<T>() is not null;
        holder.Destroy();
        return has;
    }
}
