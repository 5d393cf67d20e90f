/*
 * Builds a world with one empty scene already loaded and advances it in fixed steps, so that 60
 * frames make one second of animation.
 */
using Engine.Scenes;

namespace Engine.Tests.Rendering;

internal static class RenderingWorld
{
    public const double Step = 1 / 60.0;

    public static World Create()
    {
        var world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
        world.Scenes.Add(new SceneDefinition("Game", _ => { }));
        world.Scenes.LoadImmediately(0);
        return world;
    }

    public static void Frames(this World world, int count)
    {
        for (var i = 0; i < count; i++) world.Frame(Step);
    }
}
