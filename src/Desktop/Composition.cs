using Corvel;
using Engine;

namespace Desktop;

/// <summary>Puts the game together: the scene list, the first scene, the bot when asked.</summary>
internal static class Composition
{
    private static AutoplayBot? bot;

    public static void Compose(World world, CommandLine options)
    {
        Corvel.Scenes.Register(world);
        world.Scenes.LoadImmediately(0);
        bot = options.Autoplay is null
            ? null
            : AutoplayBot.Enable(world, AutoplaySettings.FromCommandLine(
                options.Autoplay,
                options.FirstLevel > 0 ? options.FirstLevel : null,
                options.LastLevel > 0 ? options.LastLevel : null,
                options.Runs,
                options.Seed));
    }

    /// <summary>True once the bot has played every level it was asked to; the run then ends.</summary>
    public static bool RunFinished => bot?.Report.Finished == true;

    /// <summary>The game's part of the run report: the levels the bot played, or null without the bot.</summary>
    public static object? GameReport(World world) => bot?.Stop();
}
