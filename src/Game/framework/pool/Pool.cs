/*
 * Tries to register itself during construction, through PoolBase's Init, and pools scene objects
 * directly, so both item conversions are identities.
 */
using Engine;

namespace Corvel;

/// <summary>A pool that hands out the instances themselves.</summary>
public sealed class Pool : PoolBase<SceneObject>
{
    public Pool(World world, Template? template, string? name = null, Transform? objectsContainer = null)
        : base(world, template, name, objectsContainer)
    {
    }

    private protected override SceneObject ObjectOf(SceneObject item) => item;

    /// <summary>
    /// Never null, so AddObjectToPool rejects no instance here.
    /// </summary>
    private protected override SceneObject? ItemOf(SceneObject instance) => instance;
}
