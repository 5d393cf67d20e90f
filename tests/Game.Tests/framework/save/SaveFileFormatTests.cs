/*
 * Checks the bytes of the save file and how loading copes with files it cannot use. WriteSample
 * makes a valid file through SaveController; the tests then decode it, spoil it or ask for its
 * records under the wrong type. A refused file must leave an empty store, one logged error and an
 * untouched copy whose name carries the time from SaveClock. The fixture supplies the directory,
 * world and log, and its Restart separates the run that wrote a file from the run that loads it.
 */
using System.Formats.Nrbf;
using System.Text;
using Engine.Diagnostics;

namespace Corvel.Tests.Framework.Save;

/// <summary>
/// SaveController and SaveClock are static, so these tests must not run in parallel with others
/// that use them; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(StaticServicesCollection.Name)]
public sealed class SaveFileFormatTests : IDisposable
{
    private readonly SaveStoreFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Creates the records in the order one, two, three, which the layout test relies on when it
    /// looks up index 1. The clock and both times are fixed so that the stored values can be
    /// checked exactly.
    /// </summary>
    private byte[] WriteSample()
    {
        SaveClock.Set(() => new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Local));
        SaveController.Init(f.World, 0, overrideTime: 3f);
        SaveController.GetSaveObject<SimpleIntSave>("one")!.Value = 1;
        SaveController.GetSaveObject<SimpleStringSave>("two")!.Value = "zwei";
        SaveController.GetSaveObject<SimpleBoolSave>("three")!.Value = true;
        SaveController.UpdateTime(5.5f);
        SaveController.Save(true, false);
        return File.ReadAllBytes(f.SavePath);
    }

    [Fact]
    public void The_file_is_a_global_save_graph_with_shared_container_records()
    {
        var bytes = WriteSample();
        using var stream = new MemoryStream(bytes);
        // Decodes with the platform's own reader instead of SaveFileFormat.Read, so a mistake
        // shared by the format's writer and reader cannot hide.
        var root = (ClassRecord)NrbfDecoder.Decode(stream, out var records);

        Assert.Equal("Corvel.GlobalSave", root.TypeName.FullName);
        Assert.Equal("Corvel", root.TypeName.AssemblyName!.FullName);
        Assert.Equal(["saveObjects", "saveObjectsList", "gameTime", "lastExitTime", "lastFlushTime", "<Time>k__BackingField"], root.MemberNames);
        // The time played is the time at the save less the time at Init: 5.5 - 3 = 2.5.
        Assert.Equal(2.5f, root.GetSingle("gameTime"));
        Assert.Equal(5.5f, root.GetSingle("lastFlushTime"));
        Assert.Equal(5.5f, root.GetSingle("<Time>k__BackingField"));
        var exit = root.GetDateTime("lastExitTime");
        Assert.Equal(new DateTime(2026, 5, 6, 7, 8, 9), exit);
        // DateTime equality ignores the kind, so it needs its own check.
        Assert.Equal(DateTimeKind.Local, exit.Kind);

        var array = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("saveObjects")!;
        var containers = array.GetArray().Cast<ClassRecord>().ToArray();
        Assert.Equal(3, containers.Length);
        Assert.All(containers, c => Assert.Equal("Corvel.SavedDataContainer", c.TypeName.FullName));
        Assert.All(containers, c => Assert.Equal(["hash", "json", "<Restored>k__BackingField"], c.MemberNames));
        Assert.Equal(SaveNameHash.Hash("two"), containers[1].GetInt32("hash"));
        Assert.Equal("{\"value\":\"zwei\"}", containers[1].GetString("json"));
        Assert.True(containers[1].GetBoolean("<Restored>k__BackingField"));

        var list = root.GetClassRecord("saveObjectsList")!;
        Assert.Equal("System.Collections.Generic.List`1[[Corvel.SavedDataContainer, Corvel]]", list.TypeName.FullName);
        Assert.Equal(3, list.GetInt32("_size"));
        var items = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
        // The same record object in both arrays proves that the file stores each container once
        // and refers to it from the other place. The loop stops at _size because a list's backing
        // array may be longer than its count.
        for (var i = 0; i < 3; i++) Assert.Same(containers[i], items[i]);
        Assert.Equal(3, records.Values.Count(r => r is ClassRecord c && c.TypeName.FullName == "Corvel.SavedDataContainer"));
    }

    /// <summary>
    /// Without a Flush the array stays null, unlike the empty array of a store flushed with no
    /// records. Init has to turn that null into an empty list.
    /// </summary>
    [Fact]
    public void A_store_that_was_never_captured_writes_and_reads_a_null_array()
    {
        var save = new GlobalSave();
        save.Init(1f);
        var back = SaveFileFormat.Read(SaveFileFormat.Write(save));
        Assert.Null(back.SaveObjects);
        back.Init(2f);
        Assert.Empty(back.SaveObjectsList);
    }

    /// <summary>
    /// Pairs a case name with a function that spoils the bytes of a valid sample. The text
    /// replacements keep the length, so they change a name or type without shifting what follows.
    /// The random, text and null-run cases ignore the sample and build their own bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> HostileFiles() => new()
    {
        { "empty", _ => [] },
        { "truncated to the header", b => b[..17] },
        { "truncated before the end record", b => b[..^1] },
        { "truncated in the middle", b => b[..(b.Length / 2)] },
        { "random bytes", _ => RandomBytes(300) },
        { "a text file", _ => Encoding.UTF8.GetBytes("{\"saveObjects\":[]}") },
        { "a foreign root class", b => Replace(b, "Corvel.GlobalSave", "Corvel.GlobalSavf") },
        { "a foreign library", b => Replace(b, "\u0006Corvel", "\u0006Corvex") },
        { "a foreign container class", b => Replace(b, "Corvel.SavedDataContainer\u0003", "Corvel.SavedDataContainex\u0003") },
        { "a renamed member", b => Replace(b, "gameTime", "gameTimf") },
        { "a container member of another type", b => Replace(b, "k__BackingField\u0000\u0001\u0000\u0008", "k__BackingField\u0000\u0000\u0000\u0008") },
        { "the array referring to the root", b => ReplaceFirst(b, [9, 3, 0, 0, 0], [9, 1, 0, 0, 0]) },
        { "a huge run of nulls", ClaimManyNulls },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_bad_file_is_logged_with_its_path_the_store_starts_empty_and_the_file_is_kept_aside(string name, Func<byte[], byte[]> spoil)
    {
        var bad = spoil(WriteSample());
        f.Restart();
        // WriteSample set the clock to May; the name of the kept copy must come from the time of
        // the failed load, so 13:05:00 on 24 December gives 20261224-130500.
        SaveClock.Set(() => new DateTime(2026, 12, 24, 13, 5, 0, DateTimeKind.Local));
        File.WriteAllBytes(f.SavePath, bad);

        SaveController.Init(f.World, 0);

        Assert.True(SaveController.IsSaveLoaded, name);
        var error = Assert.Single(f.Log.Errors);
        var kept = f.SavePath + ".unreadable-20261224-130500";
        Assert.StartsWith("[Save Controller]: The save file \"" + f.SavePath + "\" could not be read: ", error, StringComparison.Ordinal);
        Assert.EndsWith(". Progress starts empty; the old file was kept as \"" + kept + "\".", error, StringComparison.Ordinal);
        Assert.Empty(SaveController.LiveGlobalSave!.SaveObjectsList);
        // The sample stored 1 here, so 0 shows that nothing was salvaged from the refused file.
        Assert.Equal(0, SaveController.GetSaveObject<SimpleIntSave>("one")!.Value);
        Assert.Equal(bad, File.ReadAllBytes(kept));

        // Saving after the failure must put a readable file at the normal path and leave the kept
        // copy alone. The check for no errors also relies on Restart leaving an empty log.
        SaveController.Save(true, false);
        f.Restart();
        SaveController.Init(f.World, 0);
        Assert.Empty(f.Log.Errors);
        Assert.Equal(bad, File.ReadAllBytes(kept));
    }

    /// <summary>
    /// The file itself loads; the failure comes only when a record is asked for under a type its
    /// JSON does not fit. Because the next save replaces that record with defaults, the whole file
    /// has to be copied first.
    /// </summary>
    [Fact]
    public void A_record_text_that_does_not_fit_its_type_restores_with_defaults_and_its_file_is_kept()
    {
        var original = WriteSample();
        f.Restart();
        SaveClock.Set(() => new DateTime(2026, 12, 24, 13, 5, 0, DateTimeKind.Local));
        SaveController.Init(f.World, 0);
        // "two" holds a text value; as a number record it cannot be read.
        var wrong = SaveController.GetSaveObject<SimpleIntSave>("two")!;
        Assert.Equal(0, wrong.Value);
        Assert.Same(wrong, SaveController.GetSaveObject<SimpleIntSave>("two"));
        // A second record that cannot be read shares the same copy.
        Assert.Equal(0, SaveController.GetSaveObject<SimpleIntSave>("three")!.Value);

        var kept = f.SavePath + ".unreadable-20261224-130500";
        // Three requests give two errors, one for each record, because the repeated request for
        // "two" returns the object already made.
        Assert.Equal(2, f.Log.Errors.Count);
        Assert.All(f.Log.Errors, e => Assert.EndsWith(" The save file that held it was kept as \"" + kept + "\".", e, StringComparison.Ordinal));
        Assert.StartsWith("[Save Controller]: Record " + SaveNameHash.Hash("two") + " could not be restored, it starts with default values: ", f.Log.Errors[0], StringComparison.Ordinal);
        SaveController.Save(true, false);
        Assert.Equal(original, File.ReadAllBytes(kept));
        Assert.Single(Directory.GetFiles(f.Directory, "save.unreadable-*"));
        Assert.Equal("{\"value\":0}", f.ReadSaveFile().SaveObjects!.Single(c => c.Hash == SaveNameHash.Hash("two")).Json);
    }

    [Fact]
    public void A_missing_file_starts_empty_without_a_message_unless_asked()
    {
        SaveController.Init(f.World, 0);
        Assert.Empty(f.Log.Errors);
        Assert.Empty(f.Log.Warnings);
        Serializer.Deserialize<GlobalSave>("absent", logIfFileNotExists: true);
        Assert.Equal(["File at path : \"" + Path.Combine(f.Directory, "absent") + "\" does not exist."], f.Log.Warnings);
    }

    [Fact]
    public void Abandoned_temporary_files_of_other_processes_are_removed_at_load()
    {
        // The part after ".save." is a process id. A file with this process's own id may belong to
        // a save still being written, so it has to survive the load.
        var stale = Path.Combine(f.Directory, ".save.999999.0123.tmp");
        var own = Path.Combine(f.Directory, $".save.{Environment.ProcessId}.4567.tmp");
        File.WriteAllText(stale, "partial");
        File.WriteAllText(own, "in flight");
        SaveController.Init(f.World, 0);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(own));
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Replaces every match. Equal byte lengths keep the length prefixes in the file correct, and
    /// the check that something was found stops a case from passing on an unspoiled file after the
    /// format changes.
    /// </summary>
    private static byte[] Replace(byte[] data, string from, string to)
    {
        var a = Encoding.UTF8.GetBytes(from);
        var b = Encoding.UTF8.GetBytes(to);
        Assert.Equal(a.Length, b.Length);
        var copy = (byte[])data.Clone();
        var found = false;
        for (var i = 0; i + a.Length <= copy.Length; i++)
        {
            if (!copy.AsSpan(i, a.Length).SequenceEqual(a)) continue;
            b.CopyTo(copy, i);
            found = true;
        }
        Assert.True(found, from);
        return copy;
    }

    /// <summary>
    /// Overwrites only the first match and does not compare lengths, so callers must pass two
    /// sequences of the same size.
    /// </summary>
    private static byte[] ReplaceFirst(byte[] data, byte[] from, byte[] to)
    {
        var index = data.AsSpan().IndexOf(from);
        Assert.True(index >= 0);
        var copy = (byte[])data.Clone();
        to.CopyTo(copy, index);
        return copy;
    }

    // The container array of a store with no records, turned into one that claims 50 million null entries.
    private static byte[] ClaimManyNulls(byte[] _)
    {
        var save = new GlobalSave();
        save.Init(0);
        // Flush turns the null array into an empty one, whose header is searched for below.
        save.Flush(false);
        var data = SaveFileFormat.Write(save);
        byte[] header = [7, 3, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0];
        var at = data.AsSpan().IndexOf(header);
        Assert.True(at >= 0);
        const int count = 50_000_000;
        var result = new List<byte>(data);
        // The element count is the last four of the 14 header bytes, hence offset 10. The list
        // copies the array, so it has to be built again after this change.
        BitConverter.GetBytes(count).CopyTo(data, at + 10);
        result = new List<byte>(data);
        // Skips the header, one byte, the one-byte length of the class name, the 25-character name
        // and four more bytes: 14 + 1 + 1 + 25 + 4 = 45. The five bytes inserted there stand for
        // all 50 million entries, so a tiny file makes a huge claim.
        var end = at + header.Length + 1 + 1 + "Corvel.SavedDataContainer".Length + 4;
        result.InsertRange(end, [14, .. BitConverter.GetBytes(count)]);
        return [.. result];
    }
}
