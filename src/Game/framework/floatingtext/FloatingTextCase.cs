using Engine;

namespace Corvel;

/// <summary>One registered kind of floating text: its name, its template and the pool of its labels.</summary>
public sealed class FloatingTextCase
{
    public string name = "";
    public Template? floatingTextBehavior;
    public Pool? floatingTextPool;

    /// <summary>Texts made up front: one per enemy showing its damage at once, so that a crowded fight makes none.</summary>
    public int preloadCount = PRELOADED_TEXTS;

    public const int PRELOADED_TEXTS = 96;

    public string Name => name;

    public Pool? FloatingTextPool => floatingTextPool;

    public void Init(World world)
    {
        var poolName = "FloatingText_" + name;
        if (PoolManager.HasPool(poolName)) PoolManager.DestroyPool(PoolManager.GetPoolByName(poolName));
        floatingTextPool = new Pool(world, floatingTextBehavior, poolName) { capSize = false };
        floatingTextPool.CreatePoolObjects(preloadCount);
    }

    public void Release()
    {
        if (floatingTextPool is null) return;
        PoolManager.DestroyPool(floatingTextPool);
        floatingTextPool = null;
    }
}
