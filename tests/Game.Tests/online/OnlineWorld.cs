using Brisko.NorvikSdk;
using Corvel;
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;
using NorvikSDK;

namespace Game.Tests.Online;

/// <summary>
/// A headless world with the SDK client bound to it and a content folder holding the SDK configuration;
/// every online static starts clean and is cleaned again at the end.
/// </summary>
internal sealed class OnlineWorld : IDisposable
{
    public const double FRAME = 1.0 / 60.0;

    private readonly string root = Path.Combine(Path.GetTempPath(), "corvel-online-" + Guid.NewGuid().ToString("N"));

    /// <param name="configJson">The SDK configuration's text; null leaves the file out.</param>
    /// <param name="withGameContent">Copies the shipped content first, for tests that need the game's data.</param>
    public OnlineWorld(string? configJson = "{\"store\":\"test\"}", bool withGameContent = false)
    {
        ResetStatics();
        var content = Path.Combine(root, "content");
        if (withGameContent) CopyDirectory(Engine.Content.ContentLoader.DefaultRoot(), content);
        Directory.CreateDirectory(Path.Combine(content, "StreamingAssets", "config"));
        var config = Path.Combine(content, "StreamingAssets", "config", "nvsdk_direct_config.json");
        if (File.Exists(config)) File.Delete(config);
        if (configJson is not null) File.WriteAllText(Path.Combine(content, "StreamingAssets", "config", "nvsdk_direct_config.json"), configJson);
        World = new World(new WorldOptions { DataDirectory = Path.Combine(root, "data"), ContentDirectory = content });
        World.Log.AddSink(Log);
        World.Scenes.Add(new SceneDefinition("Test", _ => { }));
        World.Scenes.LoadImmediately(0);
        NorvikSdkKerno.UsePlatform(World);
        Bridge = new FakeKernoBridge().Register(World.Interop);
    }

    public World World { get; }

    public FakeKernoBridge Bridge { get; }

    public CapturingLogSink Log { get; } = new();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Frame(FRAME);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, pausing a moment between them: file reads and bridge
    /// threads take real time, while a headless frame takes almost none.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            World.Frame(FRAME);
            Thread.Sleep(1);
        }
        return condition();
    }

    public static void ResetStatics() => GameServices.ResetProcessState();

    /// <summary>Writes a file under the world's content folder.</summary>
    public void WriteContent(string relativePath, string text)
    {
        var path = Path.Combine(World.Content.Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to), true);
    }

    public void Dispose()
    {
        ResetStatics();
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }
}
