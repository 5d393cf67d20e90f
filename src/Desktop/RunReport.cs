using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Content;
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
        TypeInfoResolver = RunReportJsonContext.Default,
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

    /// <summary>Logic time and allocations of the steady frames; null when no frame counted as steady.</summary>
    public FrameTimingFigures? FrameTiming { get; init; }

    /// <summary>Real frame times of a window run (logic, drawing and waiting for the display); null in headless runs.</summary>
    public WindowFrameFigures? WindowFrames { get; init; }

    /// <summary>Glyph quads of the UI's texts in a window run; null in headless runs.</summary>
    public TextFigures? Text { get; init; }

    /// <summary>What allocated in the steady frames, with --allocation-sources; null otherwise.</summary>
    public AllocationSourceFigures? AllocationSources { get; init; }

    /// <summary>The process as a whole: wall time, speed against game time, collections and memory.</summary>
    public ProcessFigures Process { get; init; } = new();

    public int ExitCode { get; init; }

    /// <summary>What the game adds: levels played by the bot and their outcomes.</summary>
    public object? Game { get; init; }

    public static RunReport From(World world, CapturingLogSink log, FrameStatistics stats, bool headless, int exitCode, object? game, FrameTimeRing? windowFrames = null, double loopSeconds = 0, StartupWatch? startup = null, Engine.Raylib.TextDrawFigures? text = null) => new()
    {
        Text = text is not { Frames: > 0 } ? null : TextFigures.From(text),
        WindowFrames = windowFrames is not { Count: > 0 } ? null : new WindowFrameFigures
        {
            Frames = windowFrames.Recorded,
            LastFrames = windowFrames.Count,
            MeanFps = Math.Round(1.0 / windowFrames.RecentMeanSeconds(float.MaxValue), 1),
            MedianMs = Math.Round(windowFrames.Percentile(0.5) * 1000.0, 3),
            P99Ms = Math.Round(windowFrames.Percentile(0.99) * 1000.0, 3),
            MaxMs = Math.Round(windowFrames.LongestSeconds * 1000.0, 3),
        },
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
        FrameTiming = stats.SteadyFrames == 0 ? null : new FrameTimingFigures
        {
            SteadyFrames = stats.SteadyFrames,
            MedianMs = Math.Round(stats.SteadyPercentileMicroseconds(0.5) / 1000.0, 4),
            P99Ms = Math.Round(stats.SteadyPercentileMicroseconds(0.99) / 1000.0, 4),
            MaxMs = Math.Round(stats.SteadyMaxMicroseconds / 1000.0, 4),
            MeanBytesPerFrame = Math.Round(stats.SteadyMeanAllocatedPerFrame, 2),
            MaxBytesPerFrame = stats.SteadyMaxAllocatedBytes,
            AllocatingFrames = stats.SteadyAllocatingFrames,
        },
        AllocationSources = world.AllocationSources is { } sources ? AllocationSourceFigures.From(sources, stats) : null,
        Process = ProcessFigures.Now(world.Time.UnscaledTime, loopSeconds, startup),
        ExitCode = exitCode,
        Game = game,
    };

    public void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(this, Options.For<RunReport>()));
    }

    internal sealed class ProcessFigures
    {
        /// <summary>Seconds from the start of the process to the report.</summary>
        public double WallSeconds { get; init; }

        /// <summary>Seconds of game time the frames stood for.</summary>
        public double GameSeconds { get; init; }

        /// <summary>Game time over wall time: how many times faster than real time the whole run went.</summary>
        public double RealTimeFactor { get; init; }

        /// <summary>Seconds the frame loop ran (the process's start-up and composition left out).</summary>
        public double LoopSeconds { get; init; }

        /// <summary>Game time over the frame loop's wall time.</summary>
        public double LoopRealTimeFactor { get; init; }

        public int Gen0Collections { get; init; }

        public int Gen1Collections { get; init; }

        public int Gen2Collections { get; init; }

        /// <summary>Managed bytes the process allocated on every thread.</summary>
        public long TotalAllocatedBytes { get; init; }

        /// <summary>Largest resident memory of the process so far, in megabytes.</summary>
        public double PeakResidentMegabytes { get; init; }

        /// <summary>Seconds from the start of the process until the loading scene gave way to the game; 0 when it did not.</summary>
        public double LoadingDoneSeconds { get; init; }

        /// <summary>The first frame, in milliseconds, counted from just before the game is composed (it opens the window).</summary>
        public double FirstFrameMs { get; init; }

        /// <summary>The longest frame after the first until loading finished, in milliseconds.</summary>
        public double LongestLoadingFrameMs { get; init; }

        public static ProcessFigures Now(double gameSeconds, double loopSeconds, StartupWatch? startup)
        {
            using var process = System.Diagnostics.Process.GetCurrentProcess();
            var wall = (DateTime.Now - process.StartTime).TotalSeconds;
            return new ProcessFigures
            {
                WallSeconds = Math.Round(wall, 3),
                GameSeconds = Math.Round(gameSeconds, 3),
                RealTimeFactor = wall > 0 ? Math.Round(gameSeconds / wall, 1) : 0,
                LoopSeconds = Math.Round(loopSeconds, 3),
                LoadingDoneSeconds = Math.Round(startup?.LoadingDoneSeconds ?? 0, 3),
                FirstFrameMs = Math.Round(startup?.FirstFrameMilliseconds ?? 0, 1),
                LongestLoadingFrameMs = Math.Round(startup?.LongestLoadingFrameMilliseconds ?? 0, 1),
                LoopRealTimeFactor = loopSeconds > 0 ? Math.Round(gameSeconds / loopSeconds, 1) : 0,
                Gen0Collections = GC.CollectionCount(0),
                Gen1Collections = GC.CollectionCount(1),
                Gen2Collections = GC.CollectionCount(2),
                TotalAllocatedBytes = GC.GetTotalAllocatedBytes(),
                PeakResidentMegabytes = Math.Round(process.PeakWorkingSet64 / (1024.0 * 1024.0), 1),
            };
        }
    }

    internal sealed class AllocationFigures
    {
        /// <summary>How many of the last frames the figures cover (up to 300).</summary>
        public int WindowFrames { get; init; }

        public double MeanBytesPerFrame { get; init; }

        public long MaxBytesPerFrame { get; init; }

        public long TotalBytes { get; init; }
    }

    internal sealed class WindowFrameFigures
    {
        /// <summary>Frames timed (every frame after the first).</summary>
        public long Frames { get; init; }

        /// <summary>Frames the figures below cover: the last ones, up to a minute at 60 frames a second.</summary>
        public int LastFrames { get; init; }

        public double MeanFps { get; init; }

        public double MedianMs { get; init; }

        public double P99Ms { get; init; }

        /// <summary>The longest frame of the whole run.</summary>
        public double MaxMs { get; init; }
    }

    internal sealed class TextFigures
    {
        /// <summary>Frames whose UI was drawn.</summary>
        public long Frames { get; init; }

        /// <summary>Outlined texts drawn from the outline atlas (two quads a glyph), all frames told.</summary>
        public long DistanceFieldTexts { get; init; }

        /// <summary>Outlined texts drawn as eight offset copies under the fill, where the outline shader could not run.</summary>
        public long OffsetCopyTexts { get; init; }

        /// <summary>Glyph quads drawn from the font's own atlas, all frames told: only where the outline atlas cannot be drawn.</summary>
        public long OwnAtlasGlyphQuads { get; init; }

        /// <summary>Glyph quads of every text, outlines included, per frame on average.</summary>
        public double GlyphQuadsPerFrame { get; init; }

        /// <summary>Glyphs of outlined texts per frame on average.</summary>
        public double OutlinedGlyphsPerFrame { get; init; }

        /// <summary>The quads of those glyphs (outline and fill) per frame on average.</summary>
        public double OutlinedGlyphQuadsPerFrame { get; init; }

        /// <summary>The most quads a glyph took in any outlined text of the run.</summary>
        public double MostQuadsPerOutlinedGlyph { get; init; }

        public static TextFigures From(Engine.Raylib.TextDrawFigures f) => new()
        {
            Frames = f.Frames,
            DistanceFieldTexts = f.DistanceFieldTexts,
            OffsetCopyTexts = f.OffsetCopyTexts,
            OwnAtlasGlyphQuads = f.OwnAtlasGlyphQuads,
            GlyphQuadsPerFrame = Math.Round((double)f.GlyphQuads / f.Frames, 1),
            OutlinedGlyphsPerFrame = Math.Round((double)f.OutlinedGlyphs / f.Frames, 1),
            OutlinedGlyphQuadsPerFrame = Math.Round((double)f.OutlinedGlyphQuads / f.Frames, 1),
            MostQuadsPerOutlinedGlyph = Math.Round(f.MostQuadsPerOutlinedGlyph, 2),
        };
    }

    internal sealed class FrameTimingFigures
    {
        /// <summary>Frames of steady play measured: a level under way, past its first seconds, after the first run.</summary>
        public long SteadyFrames { get; init; }

        /// <summary>Median time of one frame's logic (per-frame updates, physics steps, late updates, tweens), in milliseconds.</summary>
        public double MedianMs { get; init; }

        public double P99Ms { get; init; }

        public double MaxMs { get; init; }

        /// <summary>Managed bytes the main thread allocated per steady frame, on average.</summary>
        public double MeanBytesPerFrame { get; init; }

        public long MaxBytesPerFrame { get; init; }

        /// <summary>Steady frames that allocated anything.</summary>
        public long AllocatingFrames { get; init; }
    }

    internal sealed class AllocationSourceFigures
    {
        /// <summary>Bytes the steady frames allocated, all told.</summary>
        public long SteadyBytes { get; init; }

        /// <summary>What every thread allocated over the steady frames and the gaps before them (the save writer's and the bridge's threads too).</summary>
        public long AllThreadsBytes { get; init; }

        /// <summary>The part of them allocated outside any measured call (the engine's own work between the calls).</summary>
        public long OutsideMeasuredCalls { get; init; }

        public IReadOnlyList<AllocationSource> Sources { get; init; } = [];

        public static AllocationSourceFigures From(AllocationSources sources, FrameStatistics stats)
        {
            var list = sources.Totals();
            return new AllocationSourceFigures
            {
                SteadyBytes = sources.CountedFrameBytes,
                AllThreadsBytes = stats.SteadyAllThreadsBytes,
                OutsideMeasuredCalls = sources.CountedFrameBytes - list.Sum(x => x.Bytes),
                Sources = list,
            };
        }
    }
}

/// <summary>Compiled metadata of the report, so writing it needs neither runtime code generation nor reflection.</summary>
[JsonSourceGenerationOptions(
    WriteIndented = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(RunReport))]
[JsonSerializable(typeof(Corvel.AutoplayReport))]
internal sealed partial class RunReportJsonContext : JsonSerializerContext;
