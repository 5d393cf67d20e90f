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
    // The last fingerprint seen, kept as characters: a change is copied over it, never made into a string.
    private readonly StringBuilder lastFingerprint = new(128);
    private Routine? routine;
    private readonly StringBuilder text = new(128);
    private readonly List<string> skins = new();
    private readonly Wait pollWait = Wait.UnscaledSeconds(PollIntervalSeconds);

    public static NorvikSdkCloudDirtyHooks? Instance => instance is { IsDestroyed: false } ? instance : null;

    public string LastFingerprint => lastFingerprint.ToString();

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
    public string ComputeFingerprint() => WriteFingerprint() ? text.ToString() : lastFingerprint.ToString();

    /// <summary>One poll: a changed fingerprint marks the cloud copy dirty. An unchanged one makes nothing.</summary>
    internal void PollOnce()
    {
        if (!NorvikSdkHost.IsBootstrapReady || NorvikSdkCloudBridge.IsSuppressed) return;
        if (!WriteFingerprint() || text.Equals(lastFingerprint)) return;
        lastFingerprint.Clear().Append(text);
        NorvikSdkCloudBridge.MarkCloudDirty("progress_changed");
    }

    // False when there is nothing to compare: the save store is not loaded, or the progress could not be read.
    private bool WriteFingerprint()
    {
        if (!Corvel.SaveController.IsSaveLoaded || adapter is null) return false;
        try
        {
            adapter.WriteFingerprint(text, skins);
            return true;
        }
        catch (Exception e)
        {
            World.Log.Warning("[NorvikSDK cloud] unable to build the dirty fingerprint: " + e.Message);
            return false;
        }
    }

    internal static void ResetProcessState() => instance = null;

    private IEnumerator<object?> Poll()
    {
        lastFingerprint.Clear();
        if (WriteFingerprint()) lastFingerprint.Append(text);
        while (true)
        {
            yield return pollWait;
            PollOnce();
        }
    }
}
