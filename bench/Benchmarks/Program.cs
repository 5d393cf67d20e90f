using System.Globalization;
using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // "--check level" or "--check stress" builds that game scene once and prints what it holds, without timing.
        if (args.Length == 2 && args[0] == "--check")
        {
            Game.SceneCheck.Run(args[1]);
            return;
        }
        // "--time level [ITERATIONS]" times the densest level's frames without BenchmarkDotNet.
        if (args.Length >= 2 && args[0] == "--time" && args[1] == "level")
        {
            Game.SceneCheck.TimeLevel(args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20);
            return;
        }
        // "--time startup [RUNS]" boots the game headless RUNS times and prints each start's loading frames.
        if (args.Length >= 2 && args[0] == "--time" && args[1] == "startup")
        {
            Game.StartupTiming.Run(args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5);
            return;
        }
        // "--time SQUAD BULLETS [ITERATIONS]" times the stress scene at that size without BenchmarkDotNet.
        if (args.Length >= 3 && args[0] == "--time")
        {
            Game.SceneCheck.Time(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture),
                args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 10);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
