using Engine;
using Engine.Diagnostics;

namespace Corvel.Tests.Content;

/// <summary>A copy of the content folder the game ships, where a test may spoil it, with a world that reads from it.</summary>
public sealed class ShippedContent : IDisposable
{
    public ShippedContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "corvel-content-" + Guid.NewGuid().ToString("N"));
        Copy(new World().Content.Root, Root);
        World = new World(new WorldOptions { ContentDirectory = Root, DataDirectory = Path.Combine(Root, "data") });
        World.Log.AddSink(Log);
        LevelModels.Register(World.Templates);
    }

    public string Root { get; }

    public World World { get; }

    public CapturingLogSink Log { get; } = new();

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
