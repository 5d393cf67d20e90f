/*
 * Filters entries by level on write and appends them under a lock on the list; readers work on an
 * array copied under that lock, so they can enumerate while other threads keep writing.
 */
namespace Engine.Diagnostics;

/// <summary>Keeps every entry from <see cref="MinimumLevel"/> up in memory; tests and the headless report read it.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        // Checked only on write, so raising the level later leaves entries already kept.
        if (entry.Level < MinimumLevel) return;
        lock (entries) entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    /// <summary>
    /// Lazy over one snapshot: the copy is taken at the call, the filtering runs at each
    /// enumeration.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public IReadOnlyList<string> Errors => Messages(LogLevel.Error).ToList();

    public IReadOnlyList<string> Warnings => Messages(LogLevel.Warning).ToList();

    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}
