using Engine;

namespace Desktop;

/// <summary>Puts the game together: the scene list, the first scene, the bot when asked.</summary>
internal static class Composition
{
    public static void Compose(World world, CommandLine options)
    {
        Corvel.Scenes.Register(world);
        world.Scenes.LoadImmediately(0);
    }

    /// <summary>The game's part of the run report, or null when it has nothing to add.</summary>
    public static object? GameReport(World world) => null;
}
