using Corvel;
using Engine;

namespace Desktop;

/// <summary>Puts the game together: the scene list, the first scene, the bot when asked.</summary>
internal static class Composition
{
    private static AutoplayBot? bot;

    public static void Compose(World world, CommandLine options, Func<bool>? platformBusy = null)
    {
        Corvel.Scenes.Register(world);
        world.Scenes.LoadImmediately(0);
        if (options.EditorLevel > 0) Corvel.LevelEditor.LevelEditorBehavior.Enable(world, options.EditorLevel);
        if (options.Autoplay is null)
        {
            bot = null;
            return;
        }
        var settings = AutoplaySettings.FromCommandLine(
            options.Autoplay,
            options.FirstLevel > 0 ? options.FirstLevel : null,
            options.LastLevel > 0 ? options.LastLevel : null,
            options.Runs,
            options.Seed,
            options.MeasureLevel > 0 ? options.MeasureLevel : null);
        if (options.UpgradePlan is { } plan) settings.UpgradePlan = plan;
        settings.MaxLevels = options.MaxLevels;
        settings.HeapEvery = options.HeapEvery;
        settings.PlatformBusy = platformBusy;
        bot = AutoplayBot.Enable(world, settings);
    }

    /// <summary>Whether the frame just run was steady play (a level under way with warm pools); null without the bot.</summary>
    public static Func<bool>? SteadyWhen => bot is null ? null : static () => bot?.InSteadyPlay == true;

    /// <summary>True once the bot has played every level it was asked to; the run then ends.</summary>
    public static bool RunFinished => bot?.Report.Finished == true;

    /// <summary>The game's part of the run report: the levels the bot played, or null without the bot.</summary>
    public static object? GameReport(World world) => bot?.Stop();
}
