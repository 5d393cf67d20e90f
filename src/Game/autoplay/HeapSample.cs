namespace Corvel;

/// <summary>The managed heap after a full collection, once a number of levels had been played.</summary>
public sealed class HeapSample
{
    public int Levels { get; init; }

    public long Bytes { get; init; }

    /// <summary>Measures the heap now: a full, compacting collection first, with finalizers run.</summary>
    public static HeapSample Take(int levels)
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return new HeapSample { Levels = levels, Bytes = GC.GetTotalMemory(forceFullCollection: false) };
    }
}
