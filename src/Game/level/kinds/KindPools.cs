namespace Corvel;

/// <summary>The catalogue's pools of one kind, whatever it hands out.</summary>
public abstract class KindPools
{
    public abstract LevelObjectKind Kind { get; }

    public abstract int Count { get; }

    /// <summary>Makes a pool for every model of the kind in the database (the first of a repeated id only).</summary>
    public abstract void Build(LevelsDatabase db);

    /// <summary>Takes every pool down: out of the registry, its objects switched off and kept for the next pools of their templates.</summary>
    public abstract void TakeDownAll();
}
