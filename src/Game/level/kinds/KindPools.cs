namespace Corvel;

/// <summary>The catalogue's pools of one kind, whatever it hands out.</summary>
public abstract class KindPools
{
    public abstract LevelObjectKind Kind { get; }

    public abstract int Count { get; }

    /// <summary>Makes a pool for every model of the kind in the database (the first of a repeated id only).</summary>
    public abstract void Build(LevelsDatabase db);

    /// <summary>Destroys every pool with its objects.</summary>
    public abstract void DestroyAll();
}
