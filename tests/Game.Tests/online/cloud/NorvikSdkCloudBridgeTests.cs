/*
 * Checks how NorvikSdkCloudBridge keeps the wallet time stamp, tells the bridge about local
 * changes and clears an account on sign-out. Money changes and saves made through
 * CurrencyController and SaveController reach the cloud bridge, which updates the stamp in the
 * preferences and calls the fake bridge. Tests read the result from w.Reasons, the log, the
 * preferences in memory or the files on disk. CloudWorld holds a wall clock that moves only when a
 * test sets it, and its Restart plays a new process on the same directory.
 */
using Brisko.NorvikSdk;
using Corvel;
using Engine.Diagnostics;

namespace Game.Tests.Online.Cloud;

/// <summary>
/// CloudWorld resets and fills static services, so these tests must not run beside others that use
/// them; a shared xUnit collection runs its tests one after another.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class NorvikSdkCloudBridgeTests : IDisposable
{
    private readonly CloudWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The fallback text tells a missing key from a stored value.
    /// </summary>
    private string Pref(string key) => w.World.Prefs.GetString(key, "(none)");

    [Fact]
    public void Money_changes_advance_the_time_stamp_strictly_and_mark_the_cloud_dirty()
    {
        CurrencyController.Add(CurrencyType.Money, 10);
        Assert.Equal(w.NowSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), Pref("brisko.nvsdk.wallet.saved_at"));
        Assert.Equal(1, w.World.Prefs.GetInt("brisko.nvsdk.wallet.initialized"));
        CurrencyController.Add(CurrencyType.Money, 10);
        // The clock stands still, so each touch after the first adds one second to the stamp: N
        // for the first Add, N+1 for the second, N+2 here.
        NorvikSdkCloudBridge.TouchWallet("purchase_reward");

        Assert.Equal(w.NowSeconds + 2, NorvikSdkCloudBridge.WalletSavedAt);
        // Touches within a second of the last write wait for the save that holds their money.
        Assert.Equal(w.NowSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), Pref("brisko.nvsdk.wallet.saved_at"));
        SaveController.Save(forceSave: true, useThreads: false);
        // A new store on the same file reads what is on disk, not what w.World.Prefs holds in
        // memory.
        Assert.Equal((w.NowSeconds + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), new Engine.Storage.PreferenceStore(w.World.Prefs.FilePath, new Log()).GetString("brisko.nvsdk.wallet.saved_at"));
        Assert.Equal(["wallet:currency_money", "wallet:currency_money", "wallet:purchase_reward", "local_save"], w.Reasons("markCloudDirty"));

        // Once the clock is ahead of the stamp, the stamp follows the clock again: N+3600 is used,
        // not N+3.
        w.Now = w.Now.AddHours(1);
        NorvikSdkCloudBridge.TouchWallet("reward_grant");
        Assert.Equal(w.NowSeconds, NorvikSdkCloudBridge.WalletSavedAt);
    }

    [Fact]
    public void An_adopted_time_stamp_without_a_local_money_change_is_dropped_at_the_next_start()
    {
        NorvikSdkCloudBridge.EnsureInitialized();
        Assert.Contains("[NorvikSDK cloud] wallet state loaded. hadLocalSave=False walletInitialized=False wallet.saved_at=0", w.Log.Messages(LogLevel.Info));
        NorvikSdkCloudBridge.AdoptWalletTimestamp(5000);
        // An older stamp does not replace a newer one, so 5000 stays.
        NorvikSdkCloudBridge.AdoptWalletTimestamp(4000);
        Assert.Equal(5000, NorvikSdkCloudBridge.WalletSavedAt);

        // Adopting a stamp does not mark the wallet as initialised; only a local money change
        // does. The next start finds a stamp without that mark and removes it.
        w.Restart();
        NorvikSdkCloudBridge.EnsureInitialized();

        Assert.Equal(0, NorvikSdkCloudBridge.WalletSavedAt);
        Assert.False(w.World.Prefs.HasKey("brisko.nvsdk.wallet.saved_at"));
        Assert.Contains("[NorvikSDK cloud] dropping an adopted-only wallet timestamp 5000: the wallet was never written on this install, so the account's cloud copy must win the timestamp comparison instead of tying with this device.",
            w.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_fresh_install_adopts_the_remote_time_stamp_and_one_with_a_save_file_does_not()
    {
        NorvikSdkCloudBridge.SeedWalletFromRemoteIfTransferable(7000);
        Assert.Equal(7000, NorvikSdkCloudBridge.WalletSavedAt);
        Assert.True(NorvikSdkCloudBridge.RemoteWalletSeen);
        Assert.Equal(1, w.World.Prefs.GetInt("brisko.nvsdk.wallet.initial_transfer_done"));
        Assert.Contains("[NorvikSDK cloud] fresh local install: adopted the remote wallet timestamp 7000 so the account's single cloud copy is not discarded.", w.Log.Messages(LogLevel.Info));

        SaveController.Save(forceSave: true, useThreads: false);
        // With the preferences gone, the save file is the one thing that tells this install from a
        // fresh one. Prefs.Save puts the deletion on disk, where the restarted world looks.
        w.World.Prefs.DeleteAll();
        w.World.Prefs.Save();
        w.Restart();
        NorvikSdkCloudBridge.SeedWalletFromRemoteIfTransferable(9000);
        Assert.True(NorvikSdkCloudBridge.HadLocalSaveAtStartup);
        // The remote 9000 is not adopted, since a save file existed at startup, and the transfer
        // is not marked as done.
        Assert.Equal(0, NorvikSdkCloudBridge.WalletSavedAt);
        Assert.False(w.World.Prefs.HasKey("brisko.nvsdk.wallet.initial_transfer_done"));
    }

    [Fact]
    public void Nested_apply_sections_keep_money_saves_and_requests_silent_until_the_outermost_end()
    {
        NorvikSdkCloudBridge.BeginSnapshotApply();
        NorvikSdkCloudBridge.BeginSnapshotApply();
        CurrencyController.Add(CurrencyType.Money, 5);
        SaveController.Save(forceSave: true, useThreads: false);
        NorvikSdkCloudBridge.SaveCloudNow("purchase_result");
        // Two sections were begun, so after this first end the outer one still holds and the
        // request below stays silent.
        NorvikSdkCloudBridge.EndSnapshotApply();
        NorvikSdkCloudBridge.MarkCloudDirty("upgrade_purchased");
        Assert.Empty(w.Bridge.Calls);
        Assert.Equal(0, NorvikSdkCloudBridge.WalletSavedAt);

        NorvikSdkCloudBridge.EndSnapshotApply();
        // This end has no matching begin. It must not upset the nesting count: the section is over
        // and later saves report as usual.
        NorvikSdkCloudBridge.EndSnapshotApply();
        Assert.False(NorvikSdkCloudBridge.IsSuppressed);
        SaveController.Save(forceSave: true, useThreads: false);
        NorvikSdkCloudBridge.SaveCloudNow("level_completed");
        // Requests made inside the section are dropped, not kept for later: purchase_result and
        // upgrade_purchased do not turn up after it ends.
        Assert.Equal(["local_save"], w.Reasons("markCloudDirty"));
        Assert.Equal(["level_completed"], w.Reasons("saveCloudNow"));
    }

    [Fact]
    public void A_failing_bridge_call_is_a_warning_and_never_breaks_the_save()
    {
        w.Bridge.ThrowOn = new InvalidOperationException("bridge gone");
        w.Bridge.ThrowOnMethod = "markCloudDirty";
        // A money change marks the cloud dirty too, so the exception is already met here, before
        // the save. Add has to return normally for the test to go on.
        CurrencyController.Add(CurrencyType.Money, 5);
        SaveController.Save(forceSave: true, useThreads: false);
        Assert.True(File.Exists(w.SavePath));
        Assert.Contains("[NorvikSDK cloud] markCloudDirty(local_save) failed: bridge gone", w.Log.Warnings);
    }

    [Fact]
    public void Sign_out_zeroes_the_progress_deletes_the_save_file_and_the_wallet_keys()
    {
        CurrencyController.Add(CurrencyType.Money, 500);
        CloudWorld.LevelRecord.levelNumber = 6;
        CloudWorld.UpgradeRecord("Damage").upgradeLevel = 3;
        // This key is set by hand because the check below goes by prefix: sign-out has to remove
        // it along with the stamp and the initialised mark.
        w.World.Prefs.SetInt("brisko.nvsdk.wallet.money_seen", 1);
        SaveController.Save(forceSave: true, useThreads: false);

        NorvikSdkCloudBridge.ResetLocalProgressForSignOut();

        Assert.False(File.Exists(w.SavePath));
        Assert.False(SaveController.IsSaveLoaded);
        Assert.DoesNotContain(w.World.Prefs.Keys, k => k.StartsWith("brisko.nvsdk.wallet.", StringComparison.Ordinal));
        Assert.Equal(0, NorvikSdkCloudBridge.WalletSavedAt);
        Assert.False(NorvikSdkCloudBridge.WalletInitialized);
        Assert.Contains("[NorvikSDK cloud] local account state cleared. wallet.saved_at=0 (no record).", w.Log.Messages(LogLevel.Info));

        // The next account starts from nothing, also after the store is loaded again.
        SaveController.Init(w.World, 0);
        // The currency controller is static and outlives the reload of the store, so it is reset
        // before Init builds the wallet from the emptied save.
        CurrencyController.ResetForColdStart();
        CurrencyController.Init(new CurrencyDatabase { currencies = [new Currency { currencyType = CurrencyType.Money }] }, w.World);
        Assert.Equal(0, CloudWorld.Money);
        Assert.Equal(0, CloudWorld.LevelRecord.levelNumber);
        Assert.Equal(0, CloudWorld.UpgradeRecord("Damage").upgradeLevel);
    }

    [Fact]
    public void A_save_file_that_cannot_be_deleted_is_a_warning_and_the_wallet_is_cleared_anyway()
    {
        NorvikSdkCloudBridge.TouchWallet("reward_grant");
        // A directory with a file in it stands where the save file would be, so deleting that path
        // as a file fails.
        Directory.CreateDirectory(w.SavePath);
        File.WriteAllText(Path.Combine(w.SavePath, "inside"), "x");

        NorvikSdkCloudBridge.ClearLocalAccountState();

        Assert.Single(w.Log.Warnings, m => m.StartsWith("[NorvikSDK cloud] unable to delete the local save file: ", StringComparison.Ordinal));
        Assert.Equal(0, NorvikSdkCloudBridge.WalletSavedAt);
        Assert.False(w.World.Prefs.HasKey("brisko.nvsdk.wallet.saved_at"));
    }

    [Fact]
    public void A_threaded_save_puts_the_wallet_stamp_on_disk_before_the_money_and_the_frame_thread_writes_neither()
    {
        // The wrapper replaces the one that writes save files, so the test can see the state of
        // the preference file at the moment the money is written.
        var writes = new RecordingWrapper(w.World.Prefs.FilePath);
        BaseSaveWrapper.ActiveWrapper = writes;
        CurrencyController.Add(CurrencyType.Money, 10);
        // Moving the wall clock makes the second stamp differ from the first, and a frame of 1.5
        // seconds ends the one-second wait between preference writes. The next Add therefore puts
        // its stamp into the preferences at once.
        w.Now = w.Now.AddSeconds(30);
        w.World.Frame(1.5);
        CurrencyController.Add(CurrencyType.Money, 5);
        var stamp = NorvikSdkCloudBridge.WalletSavedAt.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(stamp, Pref("brisko.nvsdk.wallet.saved_at"));
        // In memory only, until a save file is written.
        Assert.NotEqual(stamp, OnDisk(w.World.Prefs.FilePath));

        SaveController.Save(forceSave: true, useThreads: true);
        Assert.True(SaveController.WaitForWrites(TimeSpan.FromSeconds(60)));

        // One write carries both changes, 10 + 5 = 15, runs on another thread, and finds the
        // newest stamp already on disk.
        var write = Assert.Single(writes.Seen);
        Assert.NotEqual(Environment.CurrentManagedThreadId, write.Thread);
        Assert.Equal(stamp, write.StampOnDisk);
        Assert.Equal(15, write.Money);
    }

    /// <summary>
    /// Opens a fresh store each time, so the answer comes from the file and not from the running
    /// world's memory.
    /// </summary>
    private static string OnDisk(string prefsPath) =>
        File.Exists(prefsPath) ? new Engine.Storage.PreferenceStore(prefsPath, new Log()).GetString("brisko.nvsdk.wallet.saved_at", "(none)") : "(none)";

    /// <summary>Writes as the game does, noting for each write its thread, the money it holds and the stamp the preference file held then.</summary>
    private sealed class RecordingWrapper(string prefsPath) : BaseSaveWrapper
    {
        private readonly DefaultSaveWrapper inner = new();

        public List<(int Thread, string StampOnDisk, int Money)> Seen { get; } = [];

        public override GlobalSave Load(string fileName) => inner.Load(fileName);

        public override void Save(GlobalSave globalSave, string fileName)
        {
            var money = globalSave.SaveObjectsList.Select(c => c.Json).FirstOrDefault(j => j.Contains("\"amount\"", StringComparison.Ordinal)) ?? "";
            // Recorded before the inner save runs, so StampOnDisk shows what the preference file
            // held before this money reached the disk. The list is locked because saves can come
            // from a worker thread.
            lock (Seen) Seen.Add((Environment.CurrentManagedThreadId, OnDisk(prefsPath), SaveJson.FromJson<Currency.Save>(money).amount));
            inner.Save(globalSave, fileName);
        }

        public override void Delete(string fileName) => inner.Delete(fileName);

        /// <summary>
        /// Lets the save run on a worker thread, which the test then proves by comparing thread
        /// ids.
        /// </summary>
        public override bool UseThreads() => true;
    }
}
