/*
 * Generates random stores, turns them into file bytes with FileOf, damages the bytes in different
 * ways and passes them to Load. Load checks the rules for a refused file itself and returns
 * whether the file was accepted, so each property only decides what acceptance should mean. All
 * samples of a test share one fixture and the static SaveController, so they run on one thread and
 * Load clears the traces of the sample before.
 */
using CsCheck;

namespace Corvel.Tests.Framework.Save;

/// <summary>Valid save files, mutated, truncated and spliced: loading never throws, and either restores or starts empty.</summary>
[Collection(StaticServicesCollection.Name)]
public sealed class SaveFilePropertyTests : IDisposable
{
    /// <summary>
    /// Both arrays may be empty, so a file without records is among the samples.
    /// </summary>
    private static readonly Gen<(int[] Numbers, string[] Texts)> States =
        Gen.Select(Gen.Int.Array[0, 6], Gen.String[0, 40].Array[0, 4]);

    private readonly SaveStoreFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds the store without the controller. The names "i:0", "s:0" and so on must match those
    /// in AssertRestores and RequestEverything, and Flush must come before Write because it fills
    /// the array that is written.
    /// </summary>
    private static byte[] FileOf((int[] Numbers, string[] Texts) state)
    {
        var save = new GlobalSave();
        save.Init(1f);
        for (var i = 0; i < state.Numbers.Length; i++)
            save.saveObjectsList.Add(new SavedDataContainer(SaveNameHash.Hash("i:" + i), new SimpleIntSave { Value = state.Numbers[i] }));
        for (var i = 0; i < state.Texts.Length; i++)
            save.saveObjectsList.Add(new SavedDataContainer(SaveNameHash.Hash("s:" + i), new SimpleStringSave { Value = state.Texts[i] }));
        save.Time = 4f;
        save.Flush(false);
        return SaveFileFormat.Write(save);
    }

    /// <summary>Loads <paramref name="bytes"/> as "save" in a fresh store; true when it loaded without an error.</summary>
    private bool Load(byte[] bytes)
    {
        // Old state, kept copies and log entries all have to go before Init, or the checks below
        // would count those of an earlier sample.
        SaveController.DiscardRuntimeState();
        foreach (var earlier in Directory.GetFiles(f.Directory, "save.unreadable-*")) File.Delete(earlier);
        File.WriteAllBytes(f.SavePath, bytes);
        f.Log.Clear();
        SaveController.Init(f.World, 0);
        Assert.True(SaveController.IsSaveLoaded);
        // Covers errors from loading only; a record with damaged text can still log one later,
        // when it is requested.
        if (f.Log.Errors.Count == 0) return true;
        Assert.Single(f.Log.Errors);
        Assert.Empty(SaveController.LiveGlobalSave!.SaveObjectsList);
        // A refused file is moved aside whole before anything can replace it.
        Assert.False(File.Exists(f.SavePath));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(f.Directory, "save.unreadable-*"))));
        return false;
    }

    private static void AssertRestores((int[] Numbers, string[] Texts) state)
    {
        for (var i = 0; i < state.Numbers.Length; i++)
            Assert.Equal(state.Numbers[i], SaveController.GetSaveObject<SimpleIntSave>("i:" + i)!.Value);
        for (var i = 0; i < state.Texts.Length; i++)
            Assert.Equal(state.Texts[i], SaveController.GetSaveObject<SimpleStringSave>("s:" + i)!.Value);
    }

    /// <summary>Every record of a loaded store can be asked for, whatever its text became.</summary>
    private static void RequestEverything((int[] Numbers, string[] Texts) state)
    {
        for (var i = 0; i < state.Numbers.Length; i++) Assert.NotNull(SaveController.GetSaveObject<SimpleIntSave>("i:" + i));
        for (var i = 0; i < state.Texts.Length; i++) Assert.NotNull(SaveController.GetSaveObject<SimpleStringSave>("s:" + i));
    }

    [Fact]
    public void Valid_files_restore_every_record() =>
        States.Sample(state =>
        {
            Assert.True(Load(FileOf(state)));
            AssertRestores(state);
        }, iter: 150, threads: 1);

    [Fact]
    public void Truncated_files_start_empty_with_the_error_logged() =>
        Gen.Select(States, Gen.Double[0, 1]).Sample((state, cut) =>
        {
            var bytes = FileOf(state);
            // The length is at most one byte short of the whole, so something is always missing:
            // for 400 bytes, a cut of 0.5 keeps 199, 1 keeps 399 and 0 leaves an empty file.
            Assert.False(Load(bytes[..(int)(cut * (bytes.Length - 1))]));
        }, iter: 150, threads: 1);

    [Fact]
    public void Mutated_files_never_throw() =>
        Gen.Select(States, Gen.Select(Gen.Double[0, 1], Gen.Byte[1, 255]).Array[1, 6]).Sample((state, flips) =>
        {
            var bytes = FileOf(state);
            // A mask is never 0, so each flip changes its byte, though two flips at one position
            // can cancel out. The file may stay valid, so either result of Load is accepted.
            foreach (var (at, mask) in flips) bytes[(int)(at * (bytes.Length - 1))] ^= mask;
            if (Load(bytes)) RequestEverything(state);
        }, iter: 300, threads: 1);

    [Fact]
    public void Spliced_files_never_throw() =>
        Gen.Select(States, States, Gen.Double[0, 1], Gen.Double[0, 1]).Sample((a, b, cutA, cutB) =>
        {
            var first = FileOf(a);
            var second = FileOf(b);
            // Joins the start of one file to the end of another. Cuts of 0 and 0 give the whole
            // second file and 1 and 1 the whole first, so some splices load.
            var spliced = first[..(int)(cutA * first.Length)].Concat(second[(int)(cutB * second.Length)..]).ToArray();
            if (Load(spliced))
            {
                RequestEverything(a);
                RequestEverything(b);
            }
        }, iter: 300, threads: 1);
}
