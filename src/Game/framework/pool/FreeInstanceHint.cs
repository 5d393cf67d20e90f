using Engine;

namespace Corvel;

/// <summary>
/// Where a pool's walk for a free instance may start: every instance before it is in use and exists. The instances
/// tell it when they come back (deactivated or destroyed), so the walk still finds the first free instance in
/// creation order, but no longer passes over all the busy ones of a large pool each time.
/// </summary>
internal sealed class FreeInstanceHint : IDeactivationObserver
{
    private int start;
    private int knownCount;

    /// <summary>The index to start the walk at; from the front again after a change to the list the pool did not make.</summary>
    public int Start(int count)
    {
        if (count != knownCount)
        {
            start = 0;
            knownCount = count;
        }
        return start;
    }

    /// <summary>The instance at <paramref name="index"/> reports its return from now on.</summary>
    public void Watch(SceneObject instance, int index)
    {
        if (!instance.IsObservedBy(this, index)) instance.ObserveDeactivation(this, index);
    }

    /// <summary>Every instance up to and including <paramref name="index"/> is in use.</summary>
    public void InUseUpTo(int index) => start = index + 1;

    /// <summary>The pool added an instance; the list now holds <paramref name="count"/>.</summary>
    public void Added(int count) => knownCount = count;

    public void OnDeactivated(int token)
    {
        if (token < start) start = token;
    }
}
