namespace NorvikSDK;

/// <summary>How the bridge reads, migrates and writes the player's progress snapshot (JSON text).</summary>
public abstract class NorvikSdkSnapshotProvider
{
    /// <summary>The full snapshot of the local progress.</summary>
    public abstract string BuildSnapshot();

    /// <summary>Writes a (merged) snapshot into the local progress.</summary>
    public abstract void ApplySnapshot(string dataJson);

    /// <summary>Brings an older snapshot up to the current schema; the base keeps it as it is.</summary>
    public virtual string MigrateSnapshot(string dataJson) => dataJson;
}
