namespace Brisko.NorvikSdk;

/// <summary>
/// The cloud sync's entry points for local code. The sync itself is not wired in yet: the calls are
/// deliberately empty until it is, so the save store, the wallet and the upgrades can already call them.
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

    /// <summary>Money changed locally for <paramref name="reason"/> ("currency_money", "reward_grant", ...). Does nothing yet.</summary>
    public static void TouchWallet(string reason)
    {
    }

    /// <summary>The cloud copy is out of date for <paramref name="reason"/> ("upgrade_purchased", ...). Does nothing yet.</summary>
    public static void MarkCloudDirty(string reason)
    {
    }

    /// <summary>Asks for an immediate cloud save. Does nothing yet.</summary>
    public static void SaveCloudNow(string reason)
    {
    }
}
