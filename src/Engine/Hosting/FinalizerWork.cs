namespace Engine.Hosting;

/// <summary>
/// What the runtime's finalizer thread does after a collection allocates on that thread: the shared array pools
/// trim themselves (each trim reads the collector's memory figures into a new object and walks its per-thread
/// buckets), and dropped handles are finalized. A collection in a level load hands that work over to the finalizer
/// thread, which on a busy machine reaches it only after play has begun; a level start finishes it first.
/// </summary>
public static class FinalizerWork
{
    private static int collectionsFinished = -1;

    /// <summary>
    /// Waits until the finalizers queued by the collections since the last call have run; returns at once (false)
    /// when no collection ran since. Call on the frame thread between levels, never inside play.
    /// </summary>
    public static bool FinishQueued()
    {
        var collections = GC.CollectionCount(0); // every collection counts the youngest generation
        if (collections == collectionsFinished) return false;
        GC.WaitForPendingFinalizers();
        collectionsFinished = collections;
        return true;
    }
}
