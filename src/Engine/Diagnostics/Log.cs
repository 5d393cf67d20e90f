namespace Engine.Diagnostics;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One logged message.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

/// <summary>Where log entries go. Sinks are called on whatever thread logged.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine log: levels, swappable sinks, and counters that the headless report reads.</summary>
public sealed class Log
{
    private readonly object gate = new();
    private ILogSink[] sinks = [];
    private int errorCount;
    private int warningCount;

    public Func<double>? TimeSource { get; set; }

    public int ErrorCount => Volatile.Read(ref errorCount);

    public int WarningCount => Volatile.Read(ref warningCount);

    /// <summary>Messages below this level are not written anywhere.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = Array.FindAll(sinks, s => s != sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref errorCount);
        else if (level == LogLevel.Warning) Interlocked.Increment(ref warningCount);
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, TimeSource?.Invoke() ?? 0);
        var current = Volatile.Read(ref sinks);
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i].Write(entry); }
            catch (Exception) { /* a broken sink must not break the caller */ }
        }
    }
}
