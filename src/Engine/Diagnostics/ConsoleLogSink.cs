namespace Engine.Diagnostics;

/// <summary>Writes warnings and errors to standard error, and other messages to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var line = $"[{entry.Time,8:F2}] {Label(entry.Level)} {entry.Message}";
        if (entry.Level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Error => "ERROR",
        LogLevel.Warning => "WARN ",
        _ => "INFO ",
    };
}
