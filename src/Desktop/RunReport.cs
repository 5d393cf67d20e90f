using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Desktop;

/// <summary>The JSON summary written by --report.</summary>
internal sealed class RunReport
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public long Frames { get; init; }

    public string ActiveScene { get; init; } = "";

    public int Seed { get; init; }

    public bool Headless { get; init; }

    public int ErrorCount { get; init; }

    public IReadOnlyList<string> Errors { get; init; } = [];

    public int WarningCount { get; init; }

    public IReadOnlyList<string> Warnings { get; init; } = [];

    public AllocationFigures Allocations { get; init; } = new();

    public int ExitCode { get; init; }

    /// <summary>What the game adds: levels played by the bot and their outcomes.</summary>
    public object? Game { get; init; }

    public static RunReport From(World world, CapturingLogSink log, FrameStatistics stats, bool headless, int exitCode, object? game) => new()
    {
        Frames = stats.FramesRun,
        ActiveScene = world.Scenes.Active.Name,
        Seed = world.Random.Seed,
        Headless = headless,
        ErrorCount = world.Log.ErrorCount,
        Errors = log.Errors,
        WarningCount = world.Log.WarningCount,
        Warnings = log.Warnings,
        Allocations = new AllocationFigures
        {
            WindowFrames = stats.SampledFrames,
            MeanBytesPerFrame = Math.Round(stats.MeanAllocatedPerFrame, 1),
            MaxBytesPerFrame = stats.MaxAllocatedPerFrame,
            TotalBytes = stats.TotalAllocatedInWindow,
        },
        ExitCode = exitCode,
        Game = game,
    };

    public void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(this, Options));
    }

    internal sealed class AllocationFigures
    {
        /// <summary>How many of the last frames the figures cover (up to 300).</summary>
        public int WindowFrames { get; init; }

        public double MeanBytesPerFrame { get; init; }

        public long MaxBytesPerFrame { get; init; }

        public long TotalBytes { get; init; }
    }
}
