using System.Globalization;
using System.Text;
using Engine;

namespace Brisko.NorvikSdk;

/// <summary>
/// Notices progress changes nobody reported: every 2 seconds of real time, once the online start-up is ready,
/// a fingerprint of the snapshot (level, upgrades, skins; not money or the ledger) is compared with the last
/// one, and a change marks the cloud copy dirty with "progress_changed".
/// </summary>
public sealed class NorvikSdkCloudDirtyHooks : Component
{
    public const string OBJECT_NAME = "NorvikSdkCloudDirtyHooks";
    public const float PollIntervalSeconds = 2.0f;

    private static NorvikSdkCloudDirtyHooks? instance;

    private NorvikSdkSnapshotAdapter? adapter;
    private string lastFingerprint = "";
    private Routine? routine;

    public static NorvikSdkCloudDirtyHooks? Instance => instance is { IsDestroyed: false } ? instance : null;

    public string LastFingerprint => lastFingerprint;

    /// <summary>The live hooks, on a new persistent object when there are none.</summary>
    public static NorvikSdkCloudDirtyHooks? EnsureInstance()
    {
        if (Instance is { } live) return live;
        var world = NorvikSdkStorage.World;
        if (world is null) return null;
        var host = new SceneObject(world, OBJECT_NAME);
        host.DontDestroyOnLoad();
        return host.AddComponent<NorvikSdkCloudDirtyHooks>();
    }

    public static void ReleaseInstance()
    {
        if (Instance is { } live) live.SceneObject.Destroy();
        instance = null;
    }

    protected override void OnCreated()
    {
        instance = this;
        adapter = new NorvikSdkSnapshotAdapter();
        routine = StartRoutine(Poll());
    }

    protected override void OnDestroyed()
    {
        StopRoutine(routine);
        routine = null;
        if (instance == this) instance = null;
    }

    /// <summary>Level, upgrades, unlocked skins and the selected skin as one text; the previous one when it cannot be made.</summary>
    public string ComputeFingerprint()
    {
        if (!Corvel.SaveController.IsSaveLoaded || adapter is null) return lastFingerprint;
        try
        {
            var snapshot = adapter.Build();
            var text = new StringBuilder();
            text.Append(snapshot.Level.ToString(CultureInfo.InvariantCulture)).Append('|');
            for (var i = 0; i < snapshot.Upgrades.Count; i++)
            {
                text.Append(snapshot.Upgrades[i].Key).Append('=').Append(snapshot.Upgrades[i].Value.ToString(CultureInfo.InvariantCulture)).Append(';');
            }
            text.Append('|');
            for (var i = 0; i < snapshot.UnlockedSkinIds.Count; i++) text.Append(snapshot.UnlockedSkinIds[i]).Append(',');
            text.Append('|').Append(snapshot.SelectedSkinId);
            return text.ToString();
        }
        catch (Exception e)
        {
            World.Log.Warning("[NorvikSDK cloud] unable to build the dirty fingerprint: " + e.Message);
            return lastFingerprint;
        }
    }

    /// <summary>One poll: a changed fingerprint marks the cloud copy dirty.</summary>
    internal void PollOnce()
    {
        NorvikSdkCloudBridge.FlushWalletState();
        if (!NorvikSdkHost.IsBootstrapReady || NorvikSdkCloudBridge.IsSuppressed) return;
        var fingerprint = ComputeFingerprint();
        if (string.Equals(fingerprint, lastFingerprint, StringComparison.Ordinal)) return;
        lastFingerprint = fingerprint;
        NorvikSdkCloudBridge.MarkCloudDirty("progress_changed");
    }

    internal static void ResetProcessState() => instance = null;

    private IEnumerator<object?> Poll()
    {
        lastFingerprint = ComputeFingerprint();
        while (true)
        {
            yield return Wait.UnscaledSeconds(PollIntervalSeconds);
            PollOnce();
        }
    }
}
