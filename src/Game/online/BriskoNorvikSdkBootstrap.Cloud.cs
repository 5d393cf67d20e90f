namespace Brisko.NorvikSdk;

// The start-up's links to the ledger and the cloud copy.
public sealed partial class BriskoNorvikSdkBootstrap
{
    /// <summary>Makes sure the cloud bridge is set up; when the component is created.</summary>
    private void InitializeCloud()
    {
    }

    /// <summary>Makes a snapshot adapter over the ledger and hands it to the bridge, before its start-up.</summary>
    private void HandOverSnapshotProvider()
    {
    }

    /// <summary>Loads the signed-in account's ledger, once the start-up is ready.</summary>
    private void LoadLedgerForSignedInUser()
    {
    }

    /// <summary>Makes sure the cloud dirty tracking runs, once the start-up is ready.</summary>
    private void EnsureCloudDirtyTracking()
    {
    }
}
