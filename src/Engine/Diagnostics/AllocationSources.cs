namespace Engine.Diagnostics;

/// <summary>
/// Where the main thread's managed allocations come from: bytes allocated inside each measured call (per-frame,
/// physics-step and late updates by component type, routine steps by routine, trigger callbacks by receiver type),
/// summed over the frames the host counts. A call measured inside another one is taken out of the outer one's figure,
/// so every byte is counted once. Set <see cref="World.AllocationSources"/> to switch it on; measuring allocates
/// only when a source is seen for the first time.
/// </summary>
public sealed class AllocationSources
{
    private const int MaxDepth = 64;

    private readonly Dictionary<(Type?, string), int> indexOf = new();
    private readonly List<(Type? Type, string Kind)> keys = new();
    private readonly List<long> bytes = new();
    private readonly List<long> calls = new();
    private readonly List<(int Index, long Bytes)> frame = new(1024);
    private readonly long[] nestedBytes = new long[MaxDepth];
    private int depth;
    private long frameOwnBytes;

    /// <summary>Bytes allocated in all counted frames, attributed or not, less the probe's own bookkeeping.</summary>
    public long CountedFrameBytes { get; private set; }

    /// <summary>Call right before a measured call; hand the value to <see cref="End(Type?, string, long)"/>.</summary>
    public long Begin()
    {
        if (depth < MaxDepth) nestedBytes[depth] = 0;
        depth++;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Call right after a measured call with what <see cref="Begin"/> gave.</summary>
    public void End(Type? source, string kind, long start)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        var total = now - start;
        depth--;
        var nested = depth < MaxDepth ? nestedBytes[depth] : 0;
        if (depth > 0 && depth - 1 < MaxDepth) nestedBytes[depth - 1] += total;
        var own = total - nested;
        if (own <= 0) return;
        if (!indexOf.TryGetValue((source, kind), out var index))
        {
            index = keys.Count;
            indexOf.Add((source, kind), index);
            keys.Add((source, kind));
            bytes.Add(0);
            calls.Add(0);
        }
        frame.Add((index, own));
        // The bookkeeping of a new source is the probe's own cost, not the game's.
        var spent = GC.GetAllocatedBytesForCurrentThread() - now;
        if (spent == 0) return;
        frameOwnBytes += spent;
        if (depth > 0 && depth - 1 < MaxDepth) nestedBytes[depth - 1] += spent;
    }

    /// <summary>For a call that is not a component's: <paramref name="label"/> names it.</summary>
    public void End(string label, long start) => End(null, label, start);

    /// <summary>
    /// Call once after each frame with what it allocated, all told: <paramref name="counted"/> keeps its figures,
    /// else they are dropped.
    /// </summary>
    public void EndFrame(bool counted, long frameBytes)
    {
        if (counted)
        {
            CountedFrameBytes += frameBytes - frameOwnBytes;
            for (var i = 0; i < frame.Count; i++)
            {
                var (index, b) = frame[i];
                bytes[index] += b;
                calls[index]++;
            }
        }
        frame.Clear();
        frameOwnBytes = 0;
    }

    /// <summary>The sources that allocated anything in the counted frames, most bytes first.</summary>
    public IReadOnlyList<AllocationSource> Totals()
    {
        var list = new List<AllocationSource>();
        for (var i = 0; i < keys.Count; i++)
        {
            if (bytes[i] == 0) continue;
            var (type, kind) = keys[i];
            list.Add(new AllocationSource(type is null ? kind : kind + " " + type.FullName, bytes[i], calls[i]));
        }
        list.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
        return list;
    }
}

/// <summary>One source of allocations: what it is, the bytes it allocated and in how many of its calls.</summary>
public sealed record AllocationSource(string Source, long Bytes, long AllocatingCalls);
