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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
