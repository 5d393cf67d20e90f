namespace Corvel;

/// <summary>The live objects of one placed kind in the laid level.</summary>
public abstract class SpawnedObjects
{
    public abstract IPlacedKind Kind { get; }

    public abstract int Count { get; }

    /// <summary>Takes an object per record of the level, in record order; a record whose model the catalogue lacks is skipped.</summary>
    public abstract void Spawn(LevelData level, SkinsManager catalogue);

    /// <summary>Gives every object back and forgets it.</summary>
    public abstract void Clear();
}
