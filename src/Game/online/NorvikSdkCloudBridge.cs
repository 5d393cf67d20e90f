namespace Brisko.NorvikSdk;

/// <summary>
/// The cloud sync's entry points for local code. The sync itself is not wired in yet: the calls are
/// deliberately empty until it is, so the save store, the wallet and the level loop can already call them.
/// </summary>
public static class NorvikSdkCloudBridge
{
    public static void TouchWallet(string reason)
    {
    }

    public static void MarkCloudDirty(string reason)
    {
    }

    /// <summary>Called on every capture of the local save store (reason "local_save"). Does nothing yet.</summary>
    public static void MarkCloudDirtyFromLocalSave()
    {
    }

    public static void SaveCloudNow(string reason)
    {
    }

    /// <summary>Called on every money change to touch the wallet time stamp. Does nothing yet.</summary>
    public static void TouchWallet()
    {
    }
}
