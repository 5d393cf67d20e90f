namespace Corvel;

/// <summary>A placed kind whose live objects are <typeparamref name="TInstance"/>, taken from its pools.</summary>
public interface IPlacedKindOf<TInstance> : IPlacedKind where TInstance : class
{
    PooledKind<TInstance> Pooled { get; }

    /// <summary>Brings a freshly taken object alive from its record, at the record's position.</summary>
    void Place(TInstance instance, AbstractLevelData record);

    /// <summary>Stops it and gives it back to its pool.</summary>
    void Remove(TInstance instance);

    /// <summary>Whether the object is already gone (destroyed with its scene), so there is nothing to give back.</summary>
    bool IsGone(TInstance instance);
}
