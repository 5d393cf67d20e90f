namespace Engine.Hosting;

/// <summary>
/// What the runtime's finalizer thread does after a collection allocates on that thread: the shared array pools
/// trim themselves (each trim reads the collector's memory figures into a new object and walks its per-thread
/// buckets), the thread pool looks at the memory figures too, and dropped handles are finalized. A collection in a
/// level load hands that work over to the finalizer thread, which on a busy machine reaches it only after play has
/// begun; a background full collection started in the load even goes on marking into play, and hands its work over
/// only then. A level start finishes both first.
/// </summary>
public static class FinalizerWork
{
    /// <summary>The longest a level start waits for a background collection to end.</summary>
    public static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(2);

    private static int collectionsFinished = -1;
    private static int fullCollectionsSeen = -1;

    /// <summary>
    /// Waits until the collections since the last call have ended and the finalizers they queued have run; returns
    /// at once (false) when no collection ran since. Call on the frame thread between levels, never inside play.
    /// </summary>
    public static bool FinishQueued()
    {
        // Every collection counts the youngest generation, at its start; a collection's index is that count.
        var started = GC.CollectionCount(0);
        if (started == collectionsFinished) return false;
        if (GC.CollectionCount(2) != fullCollectionsSeen) WaitForFullCollectionAfter(collectionsFinished);
        GC.WaitForPendingFinalizers();
        collectionsFinished = GC.CollectionCount(0);
        fullCollectionsSeen = GC.CollectionCount(2);
        return true;
    }

    // A full collection started since the last call has ended once the last one that ended is newer than that call.
    private static void WaitForFullCollectionAfter(int index)
    {
        if (GC.GetGCMemoryInfo(GCKind.FullBlocking).Index > index) return;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (GC.GetGCMemoryInfo(GCKind.Background).Index <= index && waited.Elapsed < LongestWait) Thread.Sleep(1);
    }
}
