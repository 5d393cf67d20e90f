/*
 * Create loads one empty scene so that frames can run at once, and takes its data directory from
 * the caller or from NewTempDir, whose GUID names keep tests apart.
 */
using Engine.Scenes;

namespace Engine.Tests;

/// <summary>Fresh headless worlds on a temporary data directory.</summary>
internal static class TestWorlds
{
    public static World Create(string? dataDir = null)
    {
        var world = new World(new WorldOptions { DataDirectory = dataDir ?? NewTempDir() });
        world.Scenes.Add(new SceneDefinition("Test", _ => { }));
        world.Scenes.LoadImmediately(0);
        return world;
    }

    public static string NewTempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "corvel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
