using Engine;

namespace Corvel;

/// <summary>Pools that live as long as the scene: registered when created, destroyed with it.</summary>
public sealed class PoolSceneHolder : Component
{
    public Pool[] pools = [];

    protected override void OnCreated()
    {
        for (var i = 0; i < pools.Length; i++) pools[i]?.Init();
    }

    protected override void OnDestroyed()
    {
        for (var i = 0; i < pools.Length; i++)
        {
            if (pools[i] is { } pool) PoolManager.DestroyPool(pool);
        }
    }
}
