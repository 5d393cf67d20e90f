/*
 * Forwards the three snapshot calls to one adapter and adds error logging around each. A failure
 * is logged with its full exception text and rethrown, so the caller still receives the same
 * exception. Applying a snapshot also runs between the cloud bridge's begin and end calls.
 */
namespace Brisko.NorvikSdk;

/// <summary>The game's snapshot provider: the adapter's build, apply and migrate, each failure logged and passed on.</summary>
public sealed class NorvikSdkSnapshotProvider : NorvikSDK.NorvikSdkSnapshotProvider
{
    private readonly NorvikSdkSnapshotAdapter adapter;

    public NorvikSdkSnapshotProvider(NorvikSdkSnapshotAdapter adapter)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        this.adapter = adapter;
    }

    public NorvikSdkSnapshotAdapter Adapter => adapter;

    public override string BuildSnapshot()
    {
        try
        {
            return adapter.BuildSnapshotJson();
        }
        catch (Exception e)
        {
            NorvikSdkStorage.Log?.Error("[NorvikSDK cloud] BuildSnapshot failed. " + e);
            throw;
        }
    }

    public override void ApplySnapshot(string dataJson)
    {
        // Stands outside the try: if this call itself throws, nothing is logged here and the end
        // call is not made.
        NorvikSdkCloudBridge.BeginSnapshotApply();
        try
        {
            adapter.Apply(dataJson);
        }
        catch (Exception e)
        {
            NorvikSdkStorage.Log?.Error("[NorvikSDK cloud] ApplySnapshot failed. " + e);
            throw;
        }
        finally
        {
            // Runs on failure too, so each begin that returned gets its end.
            NorvikSdkCloudBridge.EndSnapshotApply();
        }
    }

    public override string MigrateSnapshot(string dataJson)
    {
        try
        {
            return adapter.MigrateSnapshotJson(dataJson);
        }
        catch (Exception e)
        {
            NorvikSdkStorage.Log?.Error("[NorvikSDK cloud] snapshot migration failed. " + e);
            throw;
        }
    }
}
