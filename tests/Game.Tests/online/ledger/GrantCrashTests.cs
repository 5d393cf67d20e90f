using System.Diagnostics;
using System.Text.Json;
using Corvel;

namespace Game.Tests.Online.Ledger;

/// <summary>
/// A child process delivers grants and is killed at random moments; each new run replays what the ledger does not
/// hold, as the bridge replays unacknowledged orders. However the kills fall, every grant is paid exactly once;
/// the old order of writes (save, then ledger) is shown to pay some twice under the same kills.
/// </summary>
public sealed class GrantCrashTests : IDisposable
{
    // Below the ledger's 512 keys per list, so that no replayed key has been trimmed away.
    private const int Grants = 150;

    private readonly string root = Path.Combine(Path.GetTempPath(), "corvel-grant-crash-" + Guid.NewGuid().ToString("N"));

    public GrantCrashTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Grants_killed_at_random_moments_and_replayed_are_paid_exactly_once()
    {
        var (money, windows) = KillAndReplay("safe", unsafeOrder: false, new Random(20261224));
        Assert.True(windows > 0, "no kill fell between the save and the ledger write");
        Assert.Equal(Grants * 100, money);
    }

    [Fact]
    public void The_old_order_of_writes_pays_a_grant_twice_when_a_kill_falls_between_its_two_writes()
    {
        var (money, windows) = KillAndReplay("unsafe", unsafeOrder: true, new Random(20261224));
        Assert.True(windows > 0, "no kill fell between the save and the ledger write");
        Assert.True(money > Grants * 100, $"{money} paid for {Grants * 100}");
    }

    /// <summary>
    /// Kills runs until one dies between the save and the ledger write (the save holds money for more keys than the
    /// ledger has), then lets a run finish; the money the save file holds, and how many kills fell in that window.
    /// </summary>
    private (int Money, int Windows) KillAndReplay(string name, bool unsafeOrder, Random random)
    {
        var directory = Path.Combine(root, name);
        Directory.CreateDirectory(directory);
        var budget = Stopwatch.StartNew();
        var windows = 0;
        for (var kills = 0; windows == 0 && kills < 100 && budget.Elapsed < TimeSpan.FromSeconds(30); kills++)
        {
            using var child = Start(directory, unsafeOrder);
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(0, 40));
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            if (child.StandardOutput.ReadToEnd().Contains("done", StringComparison.Ordinal)) break;
            if (MoneyInSave(directory) > 100 * KeysInLedger(directory)) windows++;
        }
        if (windows == 0)
        {
            // On a busy machine random moments may all miss the window: one run dies right after a grant's save.
            using var dying = Start(directory, unsafeOrder, "--kill-after-first-save");
            dying.WaitForExit();
            if (MoneyInSave(directory) > 100 * KeysInLedger(directory)) windows++;
        }
        using (var last = Start(directory, unsafeOrder))
        {
            Assert.True(last.WaitForExit(TimeSpan.FromSeconds(300)), "the last run did not finish");
            Assert.Equal(0, last.ExitCode);
        }
        return (MoneyInSave(directory), windows);
    }

    private static Process Start(string directory, bool unsafeOrder, string? extra = null)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GrantCrashRunner.dll"));
        info.ArgumentList.Add(directory);
        info.ArgumentList.Add(Grants.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (unsafeOrder) info.ArgumentList.Add("--unsafe");
        if (extra is not null) info.ArgumentList.Add(extra);
        return Process.Start(info)!;
    }

    private static int KeysInLedger(string directory)
    {
        var path = Path.Combine(directory, "prefs.json");
        if (!File.Exists(path)) return 0;
        using var prefs = JsonDocument.Parse(File.ReadAllText(path));
        if (!prefs.RootElement.TryGetProperty("brisko.nvsdk.ledger.crash-player", out var entry)) return 0;
        using var ledger = JsonDocument.Parse(entry.GetString()!);
        return ledger.RootElement.GetProperty("processed_transactions").GetArrayLength() + ledger.RootElement.GetProperty("processed_redeems").GetArrayLength();
    }

    private static int MoneyInSave(string directory)
    {
        var path = Path.Combine(directory, SaveController.SAVE_FILE_NAME);
        if (!File.Exists(path)) return 0;
        var container = SaveFileFormat.Read(File.ReadAllBytes(path)).SaveObjects!.FirstOrDefault(c => c.Hash == SaveNameHash.Hash("currency:0"));
        if (container is null) return 0;
        using var record = JsonDocument.Parse(container.Json);
        return record.RootElement.GetProperty("amount").GetInt32();
    }
}
