/*
 * Drives SaveController against real files and checks what is on disk, what is logged and what
 * progress survives. A test puts the save path into a bad state, calls Init, changes a save
 * object, calls Save and compares the result. SaveStoreFixture supplies the temporary directory,
 * the world and the captured log, while the now field feeds SaveClock and so fixes the time stamps
 * in the names of files moved aside. SmallDisk makes the directory full or read-only and undoes
 * that on dispose, which has to happen before the fixture deletes the directory.
 */
using System.Diagnostics;

namespace Corvel.Tests.Framework.Save;

/// <summary>The store at the edges of its file system: huge and refused files, a directory in the way, a full or read-only disk.</summary>
[Collection(StaticServicesCollection.Name)]
public sealed class SaveLimitsTests : IDisposable
{
    private readonly SaveStoreFixture f = new();
    /// <summary>
    /// The clock reads this field at the time of the call, so a test can move time by assigning it.
    /// 13:05:00 on this day becomes the suffix 20261224-130500.
    /// </summary>
    private DateTime now = new(2026, 12, 24, 13, 5, 0, DateTimeKind.Local);

    /// <summary>
    /// Field initializers run first, so the clock is set after the fixture has reset the store's
    /// statics.
    /// </summary>
    public SaveLimitsTests() => SaveClock.Set(() => now);

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_save_of_100_mb_is_refused_named_and_moved_aside_before_the_first_write()
    {
        // SetLength gives the file its size without writing 100 MB of content. The limit in the
        // message, 67108864 bytes, is 64 * 1024 * 1024. The file is closed again before Init needs
        // to move it.
        using (var huge = File.Create(f.SavePath)) huge.SetLength(100L * 1024 * 1024);

        SaveController.Init(f.World, 0);
        SaveController.GetSaveObject<SimpleIntSave>("Level Number Save")!.Value = 2;
        // With false as the second argument the file can be read straight after the call; saves
        // made with true are followed by WaitForWrites before their outcome is checked.
        SaveController.Save(true, false);

        var kept = f.SavePath + ".unreadable-20261224-130500";
        Assert.Equal(
            ["[Save Controller]: The save file \"" + f.SavePath + "\" could not be read: The file is too large (104857600 bytes; at most 67108864 are read). Progress starts empty; the old file was kept as \"" + kept + "\"."],
            f.Log.Errors);
        Assert.Equal(100L * 1024 * 1024, new FileInfo(kept).Length);
        Assert.Equal("{\"value\":2}", f.ReadSaveFile().SaveObjects![0].Json);
    }

    [Fact]
    public void Only_the_newest_three_unreadable_files_are_kept_also_within_one_second()
    {
        // Passes 0 and 1 happen in second 00, passes 2 to 4 in second 01. A name already taken
        // within the second gets -2, then -3, so five files arise and the last three entries must
        // remain.
        string[] stamps = ["20261224-130500", "20261224-130500-2", "20261224-130501", "20261224-130501-2", "20261224-130501-3"];
        for (var i = 0; i < stamps.Length; i++)
        {
            now = new DateTime(2026, 12, 24, 13, 5, i < 2 ? 0 : 1, DateTimeKind.Local);
            // The previous pass moved its file aside, so a new damaged one is written for this
            // load.
            File.WriteAllText(f.SavePath, "damaged " + i);
            f.Restart();
            // Set again after the restart, so that the names keep following now.
            SaveClock.Set(() => now);
            SaveController.Init(f.World, 0);
        }

        // In ordinal order a name sorts before the same name with a suffix, which matches the
        // order of stamps.
        var left = Directory.GetFiles(f.Directory, "save.unreadable-*").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(stamps[2..].Select(s => "save.unreadable-" + s), left);
        // The highest suffix holds the last content written, so the files kept are the newest
        // ones.
        Assert.Equal("damaged 4", File.ReadAllText(f.SavePath + ".unreadable-20261224-130501-3"));
    }

    [Fact]
    public void A_directory_named_save_is_reported_once_at_load_and_no_write_touches_it()
    {
        Directory.CreateDirectory(f.SavePath);
        File.WriteAllText(Path.Combine(f.SavePath, "inside"), "mine");

        SaveController.Init(f.World, 0);
        var level = SaveController.GetSaveObject<SimpleIntSave>("Level Number Save")!;
        // Both ways of saving take turns. The last value set is 11, which stays in memory and is
        // what the save after the directory's removal must write.
        for (var i = 0; i < 12; i++)
        {
            level.Value = i;
            SaveController.Save(true, i % 2 == 0);
        }
        f.WaitForWrites();

        // Twelve saves add nothing to the one error from loading.
        Assert.Equal(["[Save Controller]: The save file \"" + f.SavePath + "\" is a directory, not a file. Progress starts empty and is not saved until it is moved away."], f.Log.Errors);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(f.SavePath, "inside")));
        Assert.Empty(Directory.GetFiles(f.Directory, "*.tmp"));

        // Once it is gone, saving works again.
        Directory.Delete(f.SavePath, recursive: true);
        SaveController.Save(true, false);
        Assert.Equal("{\"value\":11}", f.ReadSaveFile().SaveObjects![0].Json);
    }

    [Fact]
    public void A_full_disk_keeps_the_last_save_logs_once_and_writes_again_when_there_is_room()
    {
        // Mounted before Init, because a mount hides whatever the directory held. The using
        // unmounts it when the method ends, before the fixture's Dispose.
        using var disk = SmallDisk.TryMount(f.Directory, 256 * 1024);
        // Mounting needs root on Linux; elsewhere there is no small disk to fill.
        if (disk is null) return;
        SaveController.Init(f.World, 0);
        var text = SaveController.GetSaveObject<SimpleStringSave>("text")!;
        text.Value = "before";
        SaveController.Save(true, false);
        var before = File.ReadAllBytes(f.SavePath);
        var ballast = Path.Combine(f.Directory, "ballast");
        disk.Fill(ballast);

        // The first save fitted; this text needs another 64 KiB on a disk that the ballast has
        // filled.
        text.Value = new string('x', 64 * 1024);
        SaveController.Save(true, false);
        SaveController.Save(true, true);
        f.WaitForWrites();
        SaveController.Save(true, false);

        var error = Assert.Single(f.Log.Errors);
        Assert.StartsWith("[Save Controller]: The save file \"" + f.SavePath + "\" could not be written: ", error, StringComparison.Ordinal);
        // The failed writes left the earlier file intact byte for byte and no temporary file
        // behind.
        Assert.Equal(before, File.ReadAllBytes(f.SavePath));
        Assert.Empty(Directory.GetFiles(f.Directory, "*.tmp"));
        Assert.True(SaveController.IsSaveRequired, "a write that failed leaves the store marked for the next auto-save");

        File.Delete(ballast);
        // The first argument is false here, so this save relies on the store still being marked as
        // in need of one.
        SaveController.Save(false, false);
        // 65536 characters of text plus the 12 of the empty record make 65548.
        Assert.Equal(64 * 1024 + "{\"value\":\"\"}".Length, f.ReadSaveFile().SaveObjects![0].Json.Length);
        Assert.False(SaveController.IsSaveRequired);
    }

    [Fact]
    public void A_read_only_data_directory_loads_plays_and_logs_one_error_for_many_saves()
    {
        SaveController.Init(f.World, 0);
        SaveController.GetSaveObject<SimpleIntSave>("Level Number Save")!.Value = 5;
        SaveController.Save(true, false);
        var before = File.ReadAllBytes(f.SavePath);
        // A good save is on disk by now, so the restart below has something to load. The using
        // restores write access before the fixture cleans up.
        using var readOnly = SmallDisk.MakeReadOnly(f.Directory);
        if (readOnly is null) return;

        f.Restart();
        SaveClock.Set(() => now);
        SaveController.Init(f.World, 0);
        var level = SaveController.GetSaveObject<SimpleIntSave>("Level Number Save")!;
        Assert.Equal(5, level.Value);
        for (var i = 0; i < 5; i++)
        {
            // The values run from 6 to 10, so there is something new to write on each pass, yet
            // the file must keep the 5.
            level.Value = 6 + i;
            SaveController.Save(true, i % 2 == 0);
        }
        f.WaitForWrites();

        var error = Assert.Single(f.Log.Errors);
        Assert.StartsWith("[Save Controller]: The save file \"" + f.SavePath + "\" could not be written: ", error, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(f.SavePath));
    }

    [Fact]
    public void An_unreadable_save_in_a_read_only_directory_is_never_replaced()
    {
        File.WriteAllText(f.SavePath, "damaged");
        var readOnly = SmallDisk.MakeReadOnly(f.Directory);
        if (readOnly is null) return;
        // The block ends before the save below, because that save needs the directory to be
        // writable again.
        using (readOnly)
        {
            SaveController.Init(f.World, 0);
            Assert.Contains("Progress starts empty; the old file could not be moved aside (", Assert.Single(f.Log.Errors), StringComparison.Ordinal);
        }
        // Writable again, the refused file is moved aside before the first write replaces it.
        SaveController.GetSaveObject<SimpleIntSave>("Level Number Save")!.Value = 1;
        SaveController.Save(true, false);
        Assert.Equal("damaged", File.ReadAllText(f.SavePath + ".unreadable-20261224-130500"));
        // Moving the file aside late is a warning, while the failure to move it at load was an
        // error.
        Assert.Equal(["[Save Controller]: The save file \"" + f.SavePath + "\" held what could not be read; it was kept as \"" + f.SavePath + ".unreadable-20261224-130500\" before this save."], f.Log.Warnings);
    }

    /// <summary>A small file system mounted over a directory, or a directory made read-only, undone on dispose.</summary>
    private sealed class SmallDisk : IDisposable
    {
        private readonly string directory;
        private readonly Action undo;

        private SmallDisk(string directory, Action undo)
        {
            this.directory = directory;
            this.undo = undo;
        }

        public static SmallDisk? TryMount(string directory, int bytes)
        {
            // Null tells the test to return early, so where mounting is not possible it passes
            // without checking anything.
            if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return null;
            if (Run("mount", "-t", "tmpfs", "-o", "size=" + bytes, "tmpfs", directory) != 0) return null;
            return new SmallDisk(directory, () => Run("umount", "-l", directory));
        }

        /// <summary>
        /// Root may write anywhere, so there the directory becomes a read-only mount of itself; anyone else loses the
        /// write permission. Null where neither can be done.
        /// </summary>
        public static SmallDisk? MakeReadOnly(string directory)
        {
            if (OperatingSystem.IsWindows()) return null;
            if (Environment.IsPrivilegedProcess)
            {
                // The directory is first bound onto itself and then remounted read-only. If the
                // second step fails, the first is undone, or the mount would stay behind.
                if (!OperatingSystem.IsLinux() || Run("mount", "--bind", directory, directory) != 0) return null;
                if (Run("mount", "-o", "remount,bind,ro", directory) != 0)
                {
                    Run("umount", "-l", directory);
                    return null;
                }
                return new SmallDisk(directory, () => Run("umount", "-l", directory));
            }
            // The old mode is remembered for the undo. Execute permission stays, since without it
            // files inside the directory could not be opened.
            var mode = File.GetUnixFileMode(directory);
            File.SetUnixFileMode(directory, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new SmallDisk(directory, () =>
            {
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(directory, mode);
            });
        }

        /// <summary>Writes a file until the disk is full.</summary>
        public void Fill(string path)
        {
            // A buffer size of 1 turns off FileStream's own buffering, so the error for a full
            // disk comes from Write, inside the try, and not from closing the stream. That
            // IOException is the way out of the loop.
            var block = new byte[4096];
            using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
            try
            {
                while (true) stream.Write(block);
            }
            catch (IOException)
            {
            }
            Assert.StartsWith(directory, path, StringComparison.Ordinal);
        }

        public void Dispose() => undo();

        private static int Run(string file, params string[] args)
        {
            // Arguments are passed as a list without a shell, so a directory with spaces stays one
            // argument.
            using var process = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, UseShellExecute = false })!;
            process.WaitForExit();
            return process.ExitCode;
        }
    }
}
