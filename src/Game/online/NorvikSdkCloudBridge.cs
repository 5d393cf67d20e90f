using System.Globalization;
using Corvel;
using Corvel.Upgrades;
using Engine.Storage;

namespace Brisko.NorvikSdk;

/// <summary>
/// The game's side of cloud sync: tells the bridge when local progress changed or should be written at once
/// (silent while a merged snapshot is applied), keeps the wallet time stamp the bridge compares, and clears the
/// account's local state on sign-out. Main thread only.
/// </summary>
public static class NorvikSdkCloudBridge
{
    public const string CloudSaveFileName = SaveController.SAVE_FILE_NAME;

    public const string WalletSavedAtKey = "brisko.nvsdk.wallet.saved_at";
    public const string WalletInitializedKey = "brisko.nvsdk.wallet.initialized";
    public const string WalletMoneySeenKey = "brisko.nvsdk.wallet.money_seen";
    public const string WalletInitialTransferDoneKey = "brisko.nvsdk.wallet.initial_transfer_done";

    private const string LogPrefix = "[NorvikSDK cloud] ";

    public static readonly IReadOnlyList<string> WalletKeys =
        [WalletSavedAtKey, WalletInitializedKey, WalletMoneySeenKey, WalletInitialTransferDoneKey];

    /// <summary>Touches closer together than this leave their time stamp for a later write.</summary>
    public const double WalletWriteIntervalSeconds = 1.0;

    // "wallet:" + reason, made once per reason.
    private static readonly Dictionary<string, string> WalletReasons = new(StringComparer.Ordinal);

    private static int suppressDepth;
    private static bool walletWritePending;
    private static double lastWalletWrite = double.NegativeInfinity;
    private static bool walletInitialized;
    private static long walletSavedAt;
    private static bool remoteWalletSeen;
    private static bool hadLocalSaveAtStartup;
    private static bool initialized;

    public static bool WalletInitialized => walletInitialized;

    public static long WalletSavedAt => walletSavedAt;

    public static bool RemoteWalletSeen => remoteWalletSeen;

    public static bool HadLocalSaveAtStartup => hadLocalSaveAtStartup;

    public static bool IsSuppressed => suppressDepth > 0;

    private static PreferenceStore? Prefs => NorvikSdkStorage.Prefs;

    /// <summary>Loads the wallet state once per process; an account clear counts as loaded.</summary>
    public static void EnsureInitialized()
    {
        if (initialized) return;
        var prefs = Prefs;
        if (prefs is null) return;
        initialized = true;
        hadLocalSaveAtStartup = HasLocalSaveFile();
        walletInitialized = prefs.GetInt(WalletInitializedKey, 0) != 0;
        walletSavedAt = long.TryParse(prefs.GetString(WalletSavedAtKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var stored) ? stored : 0;
        if (walletSavedAt >= 1 && !walletInitialized)
        {
            NorvikSdkStorage.Log?.Info(LogPrefix + "dropping an adopted-only wallet timestamp " + Text(walletSavedAt) +
                ": the wallet was never written on this install, so the account's cloud copy must win the timestamp comparison instead of tying with this device.");
            walletSavedAt = 0;
            prefs.DeleteKey(WalletSavedAtKey);
            prefs.Save();
        }
        NorvikSdkStorage.Log?.Info(LogPrefix + "wallet state loaded. hadLocalSave=" + Text(hadLocalSaveAtStartup) +
            " walletInitialized=" + Text(walletInitialized) + " wallet.saved_at=" + Text(walletSavedAt));
    }

    /// <summary>
    /// Money changed locally: the time stamp moves on (strictly, at least one second) and the cloud copy is marked
    /// dirty. The stored time stamp is updated at once when the last update is a second old or more; touches that
    /// follow closer (coins picked up one after another) are stored by the next save capture or the next touch
    /// after the second. The money reaches the disk only through a capture, and the preferences are written before
    /// each save file (<see cref="SaveController"/>), so the stamp is on disk before the money it dates.
    /// </summary>
    public static void TouchWallet(string reason)
    {
        EnsureInitialized();
        if (IsSuppressed) return;
        walletSavedAt = Math.Max(NorvikSdkStorage.UnixNow, walletSavedAt + 1);
        walletInitialized = true;
        walletWritePending = true;
        if (NorvikSdkStorage.World is { } world && world.Time.RealtimeSinceStartup - lastWalletWrite >= WalletWriteIntervalSeconds) FlushWalletState();
        MarkCloudDirty(WalletReason(reason));
    }

    /// <summary>
    /// Puts a time stamp that touches left in memory, with "…wallet.initialized", into the preference store. The
    /// store reaches the disk with the next save file, ahead of it, on the thread that writes that file: a capture no
    /// longer waits for the preferences' flush on the frame thread.
    /// </summary>
    public static void FlushWalletState()
    {
        if (!walletWritePending || NorvikSdkStorage.World is not { } world) return;
        var prefs = world.Prefs;
        prefs.SetDigitText(WalletSavedAtKey, walletSavedAt);
        prefs.SetInt(WalletInitializedKey, 1);
        walletWritePending = false;
        lastWalletWrite = world.Time.RealtimeSinceStartup;
    }

    public static void MarkCloudDirty(string reason)
    {
        // Without a bridge the call would go nowhere; it is skipped before the client builds its arguments.
        if (IsSuppressed || !NorvikSDK.NorvikSdkKerno.IsInitialized) return;
        try
        {
            NorvikSdkBridge.MarkCloudDirty(reason);
        }
        catch (Exception e)
        {
            NorvikSdkStorage.Log?.Warning(LogPrefix + "markCloudDirty(" + reason + ") failed: " + e.Message);
        }
    }

    /// <summary>Called on every capture of the local save store, before its write: the wallet's time stamp goes to disk first.</summary>
    public static void MarkCloudDirtyFromLocalSave()
    {
        FlushWalletState();
        MarkCloudDirty("local_save");
    }

    public static void SaveCloudNow(string reason)
    {
        if (IsSuppressed || !NorvikSDK.NorvikSdkKerno.IsInitialized) return;
        try
        {
            NorvikSdkBridge.SaveCloudNow(reason);
        }
        catch (Exception e)
        {
            NorvikSdkStorage.Log?.Warning(LogPrefix + "saveCloudNow(" + reason + ") failed: " + e.Message);
        }
    }

    public static void BeginSnapshotApply() => suppressDepth++;

    public static void EndSnapshotApply()
    {
        if (suppressDepth > 0) suppressDepth--;
    }

    /// <summary>Raises the time stamp to a merged snapshot's; the wallet does not count as written here by it.</summary>
    public static void AdoptWalletTimestamp(long savedAt)
    {
        EnsureInitialized();
        if (savedAt < 1 || walletSavedAt >= savedAt) return;
        walletSavedAt = savedAt;
        if (Prefs is { } prefs)
        {
            prefs.SetString(WalletSavedAtKey, Text(walletSavedAt));
            prefs.Save();
        }
    }

    /// <summary>A fresh install (no save file at start, wallet never written) takes the account's time stamp as its own.</summary>
    public static void SeedWalletFromRemoteIfTransferable(long remoteSavedAt)
    {
        EnsureInitialized();
        if (remoteSavedAt > 0) remoteWalletSeen = true;
        if (hadLocalSaveAtStartup || walletInitialized || remoteSavedAt < 1) return;
        walletSavedAt = remoteSavedAt;
        if (Prefs is { } prefs)
        {
            prefs.SetString(WalletSavedAtKey, Text(walletSavedAt));
            prefs.SetInt(WalletInitialTransferDoneKey, 1);
            prefs.Save();
        }
        NorvikSdkStorage.Log?.Info(LogPrefix + "fresh local install: adopted the remote wallet timestamp " + Text(remoteSavedAt) +
            " so the account's single cloud copy is not discarded.");
    }

    /// <summary>Deletes the local save file and the wallet keys; the cleared state counts as loaded.</summary>
    public static void ClearLocalAccountState()
    {
        try
        {
            // A background write still on its way would put the signed-out account's save back after the deletion.
            if (!SaveController.WaitForWrites(TimeSpan.FromSeconds(10))) NorvikSdkStorage.Log?.Warning(LogPrefix + "a save write was still running when the local save file was deleted.");
            SaveController.DeleteSaveFile();
        }
        catch (Exception e)
        {
            NorvikSdkStorage.Log?.Warning(LogPrefix + "unable to delete the local save file: " + e.Message);
        }
        if (Prefs is { } prefs)
        {
            for (var i = 0; i < WalletKeys.Count; i++) prefs.DeleteKey(WalletKeys[i]);
            prefs.Save();
        }
        walletInitialized = false;
        walletSavedAt = 0;
        walletWritePending = false;
        remoteWalletSeen = false;
        hadLocalSaveAtStartup = false;
        initialized = true;
        NorvikSdkStorage.Log?.Info(LogPrefix + "local account state cleared. wallet.saved_at=0 (no record).");
    }

    /// <summary>Zeroes the account's progress, clears its local state and lets the save store forget its live records.</summary>
    public static void ResetLocalProgressForSignOut()
    {
        NorvikSdkSkinProjection.ResetForSignOut();
        if (SaveController.IsSaveLoaded)
        {
            NorvikSdkSnapshotAdapter.WriteMoney(0);
            if (SaveController.GetSaveObject<LevelNumberSave>(NorvikSdkSnapshotAdapter.LevelSaveKey) is { } level) level.levelNumber = 0;
            var types = NorvikSdkSnapshotAdapter.CloudUpgradeTypes;
            for (var i = 0; i < types.Count; i++)
            {
                if (SaveController.GetSaveObject<UpgradeSavableObject>(NorvikSdkSnapshotAdapter.RecordName(types[i])) is { } upgrade) upgrade.upgradeLevel = 0;
            }
        }
        ClearLocalAccountState();
        SaveController.DiscardRuntimeState();
    }

    public static string GetSaveFilePath()
    {
        var directory = NorvikSdkStorage.World?.DataDirectory ?? "";
        return Path.Combine(directory, CloudSaveFileName);
    }

    public static bool HasLocalSaveFile()
    {
        try
        {
            return NorvikSdkStorage.World is not null && File.Exists(GetSaveFilePath());
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Everything back to program start (tests): the next use loads the wallet state again.</summary>
    internal static void ResetProcessState()
    {
        suppressDepth = 0;
        walletWritePending = false;
        lastWalletWrite = double.NegativeInfinity;
        walletInitialized = false;
        walletSavedAt = 0;
        remoteWalletSeen = false;
        hadLocalSaveAtStartup = false;
        initialized = false;
    }

    private static string WalletReason(string reason)
    {
        if (WalletReasons.TryGetValue(reason, out var text)) return text;
        text = "wallet:" + reason;
        // Reasons are a handful of fixed texts; an unexpected stream of new ones is not kept.
        if (WalletReasons.Count < 64) WalletReasons[reason] = text;
        return text;
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(bool value) => value ? "True" : "False";
}
