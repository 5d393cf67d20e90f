using Engine;

namespace Corvel;

/// <summary>A kind whose models the catalogue keeps one pool each of, handing out <typeparamref name="TInstance"/>.</summary>
public abstract class PooledKind<TInstance> : LevelObjectKind, IPooledKind where TInstance : class
{
    private protected PooledKind(string word, string catalogueList, Func<LevelsDatabase, IReadOnlyList<AbstractData>> models)
        : base(word, catalogueList, models)
    {
    }

    /// <summary>Whether a model without a template still gets a pool (which then reports its missing template).</summary>
    public virtual bool PoolsWithoutTemplate => false;

    public abstract PoolBase<TInstance> NewPool(World world, Template? template, string name);

    /// <summary>The catalogue's pools of this kind, empty until the catalogue reads a database.</summary>
    public KindPoolsOf<TInstance> NewPools(World world) => new(this, world);

    KindPools IPooledKind.NewPools(World world) => NewPools(world);
}
