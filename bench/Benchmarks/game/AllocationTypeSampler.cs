using System.Diagnostics.Tracing;

namespace Benchmarks.Game;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB allocated) by the type that was being allocated,
/// while <see cref="Sampling"/> is set: a rough picture of what a stretch of work allocates, without a profiler.
/// </summary>
internal sealed class AllocationTypeSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> samples = new();

    public bool Sampling { get; set; }

    /// <summary>The most sampled types, most first.</summary>
    public IEnumerable<KeyValuePair<string, long>> Top(int count)
    {
        lock (samples) return samples.OrderByDescending(x => x.Value).Take(count).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Sampling || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var name = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
        lock (samples)
        {
            samples.TryGetValue(name, out var n);
            samples[name] = n + 1;
        }
    }
}
