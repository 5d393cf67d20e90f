/*
 * Starts SaveCrashWriter as a separate process on a temporary directory and reads the save file it
 * leaves behind. One test kills the writer again and again and requires a whole state that never
 * goes back; the other lets it save once and end by itself. The directory is kept between the runs
 * of a test, so each new process goes on from the state of the one before. ReadState does the
 * checking for both: it returns the state number only if all 21 records agree on it.
 */
using System.Diagnostics;
using System.Globalization;

namespace Corvel.Tests.Framework.Save;

/// <summary>A child process saves in a tight loop and is killed at random moments; the file must always hold one whole state.</summary>
// Alone: reading the file back reaches the game's save records and what their captures touch.
[Collection(StaticServicesCollection.Name)]
public sealed class SaveCrashTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "corvel-crash-" + Guid.NewGuid().ToString("N"));

    public SaveCrashTests() => Directory.CreateDirectory(directory);

    public void Dispose()
    {
        try { Directory.Delete(directory, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Killing_a_writer_at_any_moment_leaves_one_complete_state()
    {
        // The fixed seed repeats the delays, though not the exact point at which the writer is
        // hit.
        var random = new Random(20261223);
        var budget = Stopwatch.StartNew();
        var kills = 0;
        var lastState = 0;
        var progressed = 0;
        // At least 12 kills happen however slow the machine is; after that the loop goes on until
        // 12 s have passed or 40 kills are reached.
        while (kills < 12 || (budget.Elapsed < TimeSpan.FromSeconds(12) && kills < 40))
        {
            using var child = StartWriter();
            // Waiting for this line keeps process start-up out of the delay below. A child that
            // ends early gives null and fails the assertion.
            var ready = child.StandardOutput.ReadLine();
            Assert.True(ready == "ready", "the writer did not start");
            Thread.Sleep(random.Next(0, 60));
            child.Kill(entireProcessTree: true);
            // The file is read only once the process is gone, so no write can still be under way.
            child.WaitForExit();
            kills++;

            var state = ReadState();
            Assert.True(state >= lastState, $"kill {kills}: the file went back from state {lastState} to {state}");
            if (state > lastState) progressed++;
            lastState = state;
        }
        // Without this the test could pass on a file that never changes. With 12 kills, at least 7
        // must have moved the state on.
        Assert.True(progressed > kills / 2, $"only {progressed} of {kills} runs got a save written");
        // A killed writer may leave a temporary file, but they must not pile up with the number of
        // kills.
        Assert.True(Directory.GetFiles(directory, "*.tmp").Length <= 2);
    }

    [Fact]
    public void A_threaded_save_made_as_the_process_ends_reaches_the_disk_and_the_idle_writer_lets_it_end()
    {
        // The second run must reach state 2, which shows that it read the state saved by the
        // first.
        for (var run = 1; run <= 2; run++)
        {
            using var child = StartWriter("--save-and-quit");
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(180)), "the process did not end after its save");
            Assert.Equal(0, child.ExitCode);
            Assert.Equal(run, ReadState());
        }
    }

    private Process StartWriter(params string[] extra)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "SaveCrashWriter.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Falls back to the dotnet found on the PATH when the variable is unset or names no
        // existing file.
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            // The child's errors go straight to the test output; an unread error pipe could stall it.
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(directory);
        foreach (var argument in extra) info.ArgumentList.Add(argument);
        return Process.Start(info)!;
    }

    /// <summary>The state k held by the file; fails unless every record holds the same k.</summary>
    private int ReadState()
    {
        var save = SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(directory, "save")));
        var byHash = save.SaveObjects!.ToDictionary(c => c.Hash, c => c.Json);
        // The records are "n0" to "n19" and "text". A repeated hash would already have thrown in
        // ToDictionary.
        Assert.Equal(21, byHash.Count);
        var k = SaveJson.FromJson<SimpleIntSave>(byHash[SaveNameHash.Hash("n0")]).Value;
        for (var i = 1; i < 20; i++) Assert.Equal(k, SaveJson.FromJson<SimpleIntSave>(byHash[SaveNameHash.Hash("n" + i)]).Value);
        var text = SaveJson.FromJson<SimpleStringSave>(byHash[SaveNameHash.Hash("text")]).Value;
        // The text repeats "k;" 1 + k % 500 times: state 3 gives "3;3;3;3;" and state 500 gives
        // "500;" once. Its length therefore changes from state to state, so a mix of two states
        // does not pass.
        Assert.Equal(string.Concat(Enumerable.Repeat(k.ToString(CultureInfo.InvariantCulture) + ";", 1 + (k % 500))), text);
        return k;
    }
}
