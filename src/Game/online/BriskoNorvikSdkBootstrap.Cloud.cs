namespace Brisko.NorvikSdk;

// The start-up's links to the ledger and the cloud copy.
public sealed partial class BriskoNorvikSdkBootstrap
{
    private readonly NorvikSdkTransactionLedger ledger = NorvikSdkTransactionLedger.Instance;
    private NorvikSdkSnapshotAdapter? snapshotAdapter;

    /// <summary>Makes sure the cloud bridge is set up; when the component is created.</summary>
    private static void InitializeCloud() => NorvikSdkCloudBridge.EnsureInitialized();

    /// <summary>Makes a snapshot adapter over the ledger and hands it to the bridge, before its start-up.</summary>
    private void HandOverSnapshotProvider()
    {
        snapshotAdapter = new NorvikSdkSnapshotAdapter(ledger);
        NorvikSdkBridge.SetSnapshotProvider(snapshotAdapter);
    }

    /// <summary>Loads the signed-in account's ledger, once the start-up is ready.</summary>
    private void LoadLedgerForSignedInUser() => ledger.EnsureLoaded(NorvikSdkHost.GetUserId());

    /// <summary>Makes sure the cloud dirty tracking runs, once the start-up is ready.</summary>
    private static void EnsureCloudDirtyTracking() => NorvikSdkCloudDirtyHooks.EnsureInstance();
}
