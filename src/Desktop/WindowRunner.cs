using Engine;
using Engine.Hosting;

namespace Desktop;

/// <summary>Runs the game in a window through the presenter.</summary>
internal static class WindowRunner
{
    public static FrameStatistics Run(World world, CommandLine options)
    {
        throw new NotSupportedException("This build has no window yet; run with --headless.");
    }
}
