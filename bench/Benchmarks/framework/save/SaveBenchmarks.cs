/*
 * Measures the save store in both directions over the same 50 keys. Setup fills the records and
 * writes the file; CaptureAndWrite changes one counter and saves again, while LoadAndRestore drops
 * the in-memory state, initialises from the same world and touches every record through Request.
 * SaveController is static, so both benchmarks share its state, and the counter field must refer
 * to the record it currently holds.
 */
using BenchmarkDotNet.Attributes;
using Corvel;
using Engine;
using Engine.Scenes;

namespace Benchmarks.Framework.Save;

/// <summary>A store of 50 records: capture and synchronous write, and load of the same file with every record restored.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private const int RECORDS = 50;

    private World world = null!;
    private string directory = null!;
    private SimpleIntSave counter = null!;

    [GlobalSetup]
    public void Setup()
    {
        directory = Path.Combine(Path.GetTempPath(), "save-bench-" + Guid.NewGuid().ToString("N"));
        world = new World(new WorldOptions { DataDirectory = directory });
        world.Scenes.Add(new SceneDefinition("Game", _ => { }));
        world.Scenes.LoadImmediately(0);
        SaveController.Init(world, 0, clearSave: true);
        Request();
        counter = SaveController.GetSaveObject<SimpleIntSave>("int 0")!;
        for (var i = 0; i < 20; i++) SaveController.GetSaveObject<SimpleIntSave>("int " + i)!.Value = i * 1000;
        for (var i = 0; i < 10; i++) SaveController.GetSaveObject<SimpleStringSave>("text " + i)!.Value = "skin-" + i + "-unlocked";
        for (var i = 0; i < 10; i++) SaveController.GetSaveObject<SimpleFloatSave>("float " + i)!.Value = i / 3f;
        for (var i = 0; i < 10; i++)
        {
            var audio = SaveController.GetSaveObject<BenchVolumeSave>("audio " + i)!;
            for (var t = 0; t < 4; t++) audio.volumes.Add(new BenchVolume { type = t, volume = 0.25f * t });
        }
        SaveController.Save(true, false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SaveController.UnloadStatic();
        // A directory that cannot be deleted is left behind on an IOException; other exceptions
        // still surface.
        try { Directory.Delete(directory, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void CaptureAndWrite()
    {
        // Bumped so that each write carries a changed value.
        counter.Value++;
        SaveController.Save(true, false);
    }

    [Benchmark]
    public int LoadAndRestore()
    {
        SaveController.DiscardRuntimeState();
        SaveController.Init(world, 0);
        // Fetched again so that later increments reach the restored record, not the discarded one.
        counter = SaveController.GetSaveObject<SimpleIntSave>("int 0")!;
        return Request();
    }

    /// <summary>
    /// With the values from Setup the sum is 190000 from the integers, 150 from text lengths, 12
    /// from truncated floats and 40 from list counts, 190202 in all. Returning it keeps the reads
    /// from being optimised away.
    /// </summary>
    private static int Request()
    {
        var sum = 0;
        for (var i = 0; i < 20; i++) sum += SaveController.GetSaveObject<SimpleIntSave>("int " + i)!.Value;
        for (var i = 0; i < 10; i++) sum += SaveController.GetSaveObject<SimpleStringSave>("text " + i)!.Value?.Length ?? 0;
        for (var i = 0; i < 10; i++) sum += (int)SaveController.GetSaveObject<SimpleFloatSave>("float " + i)!.Value;
        for (var i = 0; i < 10; i++) sum += SaveController.GetSaveObject<BenchVolumeSave>("audio " + i)!.volumes.Count;
        return sum;
    }
}
