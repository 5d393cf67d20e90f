/*
 * Covers what is kept on disk: the preference store, the atomic file replacement and the lookup of
 * content files. Each test works in a new temporary directory. Preference tests write through one
 * store and open a second on the same path, or read the file itself, so they see what was saved
 * and not what was in memory. Content tests resolve paths against a root directory and run world
 * frames until a request completes.
 */
using Engine.Content;
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// Joins the collection of allocation measurements, because several tests here assert that repeated
/// writes allocate nothing.
/// </summary>
[Collection(AllocationMeasurementsCollection.Name)]
public sealed class StorageTests
{
    [Fact]
    public void Preferences_survive_a_new_store_and_deleted_keys_stay_deleted()
    {
        var dir = TestWorlds.NewTempDir();
        var path = Path.Combine(dir, "prefs.json");
        var log = new Log();
        var prefs = new PreferenceStore(path, log);
        prefs.SetString("brisko.nvsdk.ledger.u1", "[\"t1\"]");
        prefs.SetInt("count", 42);
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");
        prefs.Save();

        // A second store on the same path has only the file to go by, so its answers prove what
        // Save wrote.
        var again = new PreferenceStore(path, log);
        Assert.Equal("[\"t1\"]", again.GetString("brisko.nvsdk.ledger.u1"));
        Assert.Equal(42, again.GetInt("count"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
        // Types are not converted: a number asked for as text gives the empty default.
        Assert.Equal("", again.GetString("count"));
    }

    [Fact]
    public void Values_read_from_the_file_are_written_back_as_they_were_and_setting_values_makes_no_garbage()
    {
        var dir = TestWorlds.NewTempDir();
        var path = Path.Combine(dir, "prefs.json");
        // The file holds a whole number too large for an int, a fraction, escaped quotes and an
        // array, which is not a kind of value the store keeps.
        File.WriteAllText(path, "{\"big\": 12345678901234, \"ratio\": 0.25, \"name\": \"a \\\"b\\\"\", \"n\": 3, \"list\": [1]}");
        var prefs = new PreferenceStore(path, new Log());
        Assert.Equal(0, prefs.GetInt("big"));
        Assert.Equal("a \"b\"", prefs.GetString("name"));
        Assert.False(prefs.HasKey("list"));

        // Both keys are set once before measuring, so the loop below replaces existing entries and
        // does not add new ones.
        prefs.SetInt("n", 4);
        prefs.SetString("stamp", "1798000000");
        Assert.Equal(0, Allocations.LeastOf(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                prefs.SetInt("n", i);
                prefs.SetString("stamp", "1798000000");
            }
        }));
        // GetInt could not represent "big" and answered 0, yet saving must write back the full
        // number from the file, and the fraction too.
        prefs.Save();

        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(12345678901234, written.RootElement.GetProperty("big").GetInt64());
        Assert.Equal(0.25, written.RootElement.GetProperty("ratio").GetDouble());
        Assert.Equal("a \"b\"", written.RootElement.GetProperty("name").GetString());
        // 99 is the last value the measured loop set.
        Assert.Equal(99, written.RootElement.GetProperty("n").GetInt32());
        Assert.Equal("1798000000", written.RootElement.GetProperty("stamp").GetString());
    }

    [Fact]
    public void A_number_set_as_digit_text_reads_and_writes_as_that_text_without_garbage()
    {
        var dir = TestWorlds.NewTempDir();
        var path = Path.Combine(dir, "prefs.json");
        var prefs = new PreferenceStore(path, new Log());
        prefs.SetString("brisko.nvsdk.wallet.saved_at", "1798000000");
        prefs.Save();

        prefs.SetDigitText("brisko.nvsdk.wallet.saved_at", 1798000001);
        Assert.Equal("1798000001", prefs.GetString("brisko.nvsdk.wallet.saved_at"));
        // The entry is text made of digits, not a number, so GetInt answers with its default.
        Assert.Equal(0, prefs.GetInt("brisko.nvsdk.wallet.saved_at", 0));
        // Captured and raised inside the measured action, so each save has new content, and
        // afterwards it holds the value that was written last.
        var stamp = 1798000001L;
        Assert.Equal(0, Allocations.LeastOf(() =>
        {
            prefs.SetDigitText("brisko.nvsdk.wallet.saved_at", ++stamp);
            // The negative value covers the minus sign, which the digit writing has to handle
            // without building a string.
            prefs.SetDigitText("negative", -stamp);
            prefs.Save();
        }));

        // The quotes around the digits matter: the file must hold a JSON string, as SetString
        // would have written.
        Assert.Contains($"\"brisko.nvsdk.wallet.saved_at\": \"{stamp}\"", File.ReadAllText(path));
        var again = new PreferenceStore(path, new Log());
        Assert.Equal(stamp.ToString(System.Globalization.CultureInfo.InvariantCulture), again.GetString("brisko.nvsdk.wallet.saved_at"));
        Assert.Equal((-stamp).ToString(System.Globalization.CultureInfo.InvariantCulture), again.GetString("negative"));
    }

    [Fact]
    public void Replacing_a_file_again_makes_no_garbage_and_a_failed_replacement_is_reported()
    {
        var dir = TestWorlds.NewTempDir();
        var path = Path.Combine(dir, "save");
        var data = new byte[5000];
        // Creates the file first, so the measured calls are replacements of an existing one.
        AtomicFile.WriteAllBytes(path, data);
        var round = 0;
        Assert.Equal(0, Allocations.LeastOf(() =>
        {
            // Changing a byte each round makes the final comparison prove that the last write
            // arrived, not just an earlier one.
            data[0] = (byte)++round;
            AtomicFile.WriteAllBytes(path, data);
        }));
        Assert.Equal(data, File.ReadAllBytes(path));

        // A directory in the file's place: the replacement fails as the runtime reports it, and leaves no temporary file.
        var blocked = Path.Combine(dir, "blocked");
        Directory.CreateDirectory(blocked);
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(blocked, [1]));
        // GetFiles lists files and not directories, so only "save" may appear; a leftover
        // temporary file would show up here.
        Assert.Equal([path], Directory.GetFiles(dir));
    }

    [Fact]
    public void A_replacement_flushes_its_directory_on_linux_and_macos()
    {
        var dir = TestWorlds.NewTempDir();
        AtomicFile.WriteAllText(Path.Combine(dir, "save"), "x");
        // The result tells whether the directory was flushed: true except on Windows. A missing
        // directory gives false instead of an exception.
        Assert.Equal(!OperatingSystem.IsWindows(), AtomicFile.FlushDirectory(dir));
        Assert.False(AtomicFile.FlushDirectory(Path.Combine(dir, "missing")));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_damaged_preference_file_is_logged_and_the_store_starts_empty(string content)
    {
        // The three inputs fail differently: text that is not JSON, valid JSON whose root is not
        // an object, and an empty file.
        var dir = TestWorlds.NewTempDir();
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, content);
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);

        var prefs = new PreferenceStore(path, log);
        Assert.False(prefs.HasKey("anything"));
        Assert.Single(sink.Errors);
        // The store stays usable after the error, and saving replaces the damaged file: a new
        // store on it reads 1.
        prefs.SetInt("x", 1);
        prefs.Save();
        Assert.Equal(1, new PreferenceStore(path, log).GetInt("x"));
    }

    [Fact]
    public void Atomic_replacement_leaves_no_temporary_files_and_replaces_the_content()
    {
        var dir = TestWorlds.NewTempDir();
        var path = Path.Combine(dir, "file.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        // Shorter than the first content, so bytes left over from it would show in the comparison.
        AtomicFile.WriteAllBytes(path, [4, 5]);
        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(dir));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("Resources/../../x")]
    public void Content_paths_never_leave_the_content_root(string path)
    {
        // The paths climb out directly, start at the file system's root, or climb through a
        // subfolder: in "Resources/../../x" the first ".." returns to the content root and the
        // second leaves it. Each must give null and not throw.
        var root = TestWorlds.NewTempDir();
        var world = new World(new WorldOptions { DataDirectory = TestWorlds.NewTempDir(), ContentDirectory = root });
        Assert.Null(world.Content.Resolve(path));
        Assert.Null(world.Content.LoadText(path));
    }

    [Fact]
    public void Resources_and_file_urls_are_read_from_the_content_root()
    {
        var root = TestWorlds.NewTempDir();
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Config"));
        File.WriteAllText(Path.Combine(root, "Resources", "Config", "Catalog.json"), "{\"a\":1}");
        Directory.CreateDirectory(Path.Combine(root, "StreamingAssets", "config"));
        File.WriteAllText(Path.Combine(root, "StreamingAssets", "config", "c.json"), "cfg");
        var world = new World(new WorldOptions { DataDirectory = TestWorlds.NewTempDir(), ContentDirectory = root });
        world.Scenes.Add(new Engine.Scenes.SceneDefinition("Test", _ => { }));
        world.Scenes.LoadImmediately(0);

        // Resource names leave out the Resources folder and the extension, so "Config/Catalog"
        // finds Resources/Config/Catalog.json. A missing one gives null.
        Assert.Equal("{\"a\":1}", world.Content.LoadResourceText("Config/Catalog"));
        Assert.Null(world.Content.LoadResourceText("Config/Missing"));

        var request = world.Content.Request(world.Content.UrlOf("StreamingAssets/config/c.json"));
        ContentRequest? completed = null;
        request.Completed += r => completed = r;
        // The file may take a while to be read, so the test alternates short sleeps with frames
        // and stops as soon as the callback has run. The limit of 200 rounds, at least a second,
        // keeps a request that never completes from hanging the test.
        for (var i = 0; i < 200 && completed is null; i++)
        {
            Thread.Sleep(5);
            world.Frame(1 / 60.0);
        }
        Assert.NotNull(completed);
        Assert.Null(completed.Error);
        Assert.Equal("cfg", completed.Text);

        // A request for a missing file must finish as well, with Error set, so that a waiting
        // caller is not left waiting.
        var missing = world.Content.Request(world.Content.UrlOf("StreamingAssets/none.json"));
        for (var i = 0; i < 200 && !missing.IsDone; i++)
        {
            Thread.Sleep(5);
            world.Frame(1 / 60.0);
        }
        Assert.NotNull(missing.Error);
    }
}
