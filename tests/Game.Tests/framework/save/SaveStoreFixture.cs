using Engine;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Corvel.Tests.Framework.Save;

/// <summary>A headless world on a temporary data directory, with the log captured and the store reset.</summary>
public sealed class SaveStoreFixture : IDisposable
{
    public SaveStoreFixture()
    {
        SaveController.ResetStatics();
        Directory = Path.Combine(Path.GetTempPath(), "corvel-save-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        World = NewWorld();
    }

    public string Directory { get; }

    public World World { get; private set; }

    public CapturingLogSink Log { get; private set; } = null!;

    public string SavePath => Path.Combine(Directory, "save");

    /// <summary>The save file as it stands on disk.</summary>
    public GlobalSave ReadSaveFile() => SaveFileFormat.Read(File.ReadAllBytes(SavePath));

    /// <summary>As if the program started again: statics reset, a new world on the same directory.</summary>
    public World Restart()
    {
        SaveController.ResetStatics();
        World = NewWorld();
        return World;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Frame(1 / 60.0);
    }

    public void WaitForWrites() => Assert.True(SaveController.WaitForWrites(TimeSpan.FromSeconds(60)));

    public void Dispose()
    {
        SaveController.ResetStatics();
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }

    private World NewWorld()
    {
        var world = new World(new WorldOptions { DataDirectory = Directory });
        Log = new CapturingLogSink();
        world.Log.AddSink(Log);
        world.Scenes.Add(new SceneDefinition("Loading", _ => { }));
        world.Scenes.Add(new SceneDefinition("Game", _ => { }));
        world.Scenes.LoadImmediately(0);
        world.Frame(1 / 60.0);
        return world;
    }
}
