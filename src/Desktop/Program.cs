/*
 * Turns the command line into one run of the game and the outcome into the process's exit code.
 * Main answers the bridge command, bad arguments and help itself, and passes other options to Run,
 * which generates levels or plays the game headless or in a window. Playing composes the game,
 * runs the frames, lets the bridge finish its work and then writes the report if one was asked
 * for.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Checked before parsing, so the words after "bridge" go to the operator and never meet
        // the game's option parser.
        if (args.Length > 0 && args[0] == "bridge")
        {
            return LocalBridge.BridgeOperator.Run(args[1..], Engine.Storage.DataDirectory.Default(), Console.Out, Console.Error);
        }
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return Run(options);
    }

    private static int Generate(CommandLine options)
    {
        var world = new World(new WorldOptions { Seed = options.Seed, DataDirectory = options.DataDir, ContentDirectory = options.ContentDir, Headless = true });
        world.Log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        // Needs GeneratorSettings and Out to be set; the generator's result becomes the exit code.
        return Corvel.LevelEditor.LevelGeneratorRun.Run(world, options.GeneratorSettings!, options.Generate, options.Seed, options.Out!, Console.Out);
    }

    /// <summary>
    /// The bridge's last work at quit (the cloud copy written on the way out) asks the main thread for the progress
    /// snapshot: keep answering, a few seconds at most, until the bridge is done, so that work is not cut off.
    /// </summary>
    private static void FinishBridgeWork(World world, LocalBridge.BridgeService bridge)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!bridge.IsIdle && waited.Elapsed < TimeSpan.FromSeconds(5))
        {
            // The bridge is answered only while frames run; sleeping alone would leave it waiting
            // until the five seconds are up.
            world.Frame(0);
            Thread.Sleep(2);
        }
    }

    internal static int Run(CommandLine options)
    {
        if (options.Generate > 0) return Generate(options);
        // Off the frame thread, long before the first level is played.
        _ = Task.Run(static () => TypeTestRoom.Make(typeof(World).Assembly, typeof(Corvel.GameController).Assembly, typeof(LocalBridge.BridgeService).Assembly));
        var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            DataDirectory = options.DataDir,
            ContentDirectory = options.ContentDir,
            Headless = options.Headless,
        });
        // The report lists warnings and errors; keeping every message of a long session would only grow the list.
        var capture = new CapturingLogSink { MinimumLevel = LogLevel.Warning };
        // Added before the bridge and the game exist, so warnings from setting them up reach the
        // report too.
        world.Log.AddSink(capture);
        world.Log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });

        FrameStatistics stats = new();
        var windowFrames = options.Headless ? null : new FrameTimeRing(3600);
        var textFigures = options.Headless ? null : new Engine.Raylib.TextDrawFigures();
        var exitCode = 0;
        var loopStart = 0L;
        var loopSeconds = 0.0;
        StartupWatch? startup = null;
        using var bridge = LocalBridge.BridgeRegistration.Register(world, options.BridgeStore, options.Account);
        try
        {
            // Made before composing, because the first frame's time counts from here; the outer
            // variable keeps it for the report after the try block.
            var watch = startup = new StartupWatch(world);
            void Compose() => Composition.Compose(world, options, () => !bridge.IsIdle);
            // Must follow Compose, which resets the loading screen's events: a listener added
            // earlier would be lost.
            void Composed()
            {
                watch.ListenForLoading();
                if (options.AllocationSources) world.AllocationSources = new AllocationSources();
            }
            if (options.Headless)
            {
                Compose();
                Composed();
                loopStart = System.Diagnostics.Stopwatch.GetTimestamp();
                // SteadyWhen is read only now because it is null until Compose has made the bot.
                stats = HeadlessHost.Run(world, options.Frames, _ => Composition.RunFinished,
                    new FrameStatistics { SteadyWhen = Composition.SteadyWhen, Sources = world.AllocationSources });
            }
            else
            {
                loopStart = System.Diagnostics.Stopwatch.GetTimestamp();
                stats = WindowRunner.Run(world, options, windowFrames!, textFigures!, Compose, Composed);
            }
            loopSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(loopStart).TotalSeconds;
            // Skipped when the loop throws, so a failed run does not wait for the bridge.
            FinishBridgeWork(world, bridge);
        }
        catch (Exception e)
        {
            // Logging puts the exception among the report's errors. If the loop threw, stats is
            // still the empty one and loopSeconds 0.
            world.Log.Error("Unhandled exception: " + e);
            exitCode = 1;
        }

        if (options.Report is not null)
        {
            try
            {
                RunReport.From(world, capture, stats, options.Headless, exitCode, Composition.GameReport(world), windowFrames, loopSeconds, startup, textFigures).Write(options.Report);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"The report couldn't be written to {options.Report}: {e.Message}");
                // An earlier failure wins: 1 stays 1, and only 0 becomes 3.
                exitCode = exitCode == 0 ? 3 : exitCode;
            }
        }
        return exitCode;
    }
}
