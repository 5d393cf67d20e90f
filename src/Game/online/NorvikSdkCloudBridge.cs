namespace Brisko.NorvikSdk;

/// <summary>The cloud sync's entry points for game code.</summary>
public static class NorvikSdkCloudBridge
{
    public static void TouchWallet(string reason)
    {
    }

    public static void MarkCloudDirty(string reason)
    {
    }

    public static void MarkCloudDirtyFromLocalSave()
    {
    }

    public static void SaveCloudNow(string reason)
    {
    }
}
