namespace Engine.Diagnostics;

/// <summary>Keeps every entry in memory; tests and the headless report read it.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public void Write(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public IReadOnlyList<string> Errors => Messages(LogLevel.Error).ToList();

    public IReadOnlyList<string> Warnings => Messages(LogLevel.Warning).ToList();

    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}
