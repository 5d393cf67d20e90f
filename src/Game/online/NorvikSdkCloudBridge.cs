namespace Brisko.NorvikSdk;

/// <summary>
/// The cloud sync's entry points for local code. The sync itself is not wired in yet: both calls are
/// deliberately empty until it is, so the save store and the wallet can already call them.
/// </summary>
public static class NorvikSdkCloudBridge
{
    /// <summary>Called on every capture of the local save store (reason "local_save"). Does nothing yet.</summary>
    public static void MarkCloudDirtyFromLocalSave()
    {
    }

    /// <summary>Called on every money change to touch the wallet time stamp. Does nothing yet.</summary>
    public static void TouchWallet()
    {
    }
}
