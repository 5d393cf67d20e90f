/*
 * Passes the game's calls one to one to NorvikSdkKerno, so results and exceptions reach the caller
 * unchanged. TrackEvent is the exception and swallows failures, which is why callers such as
 * SignOut and NorvikSdkCloudBridge bring their own try blocks.
 */
using NorvikSDK;

namespace Brisko.NorvikSdk;

/// <summary>The game's forwarding layer to the SDK client.</summary>
public static class NorvikSdkBridge
{
    public static bool Initialize(string? configJson) => NorvikSdkKerno.Initialize(configJson);

    public static bool InstallBuiltinUi() => NorvikSdkKerno.InstallBuiltinUi();

    public static void Bootstrap() => NorvikSdkKerno.Bootstrap();

    public static void LoginInteractive() => NorvikSdkKerno.LoginInteractive();

    public static void StartPurchase(string productId) => NorvikSdkKerno.StartPurchase(productId);

    public static bool CanUsePayments() => NorvikSdkKerno.CanUsePayments();

    /// <summary>
    /// Pass true only once the reward is credited and its key is saved, or the ledger already holds
    /// the key; HandlePurchaseVerified passes false when delivery fails.
    /// </summary>
    public static void FinishPurchase(string transactionKey, bool localHandled) => NorvikSdkKerno.FinishPurchase(transactionKey, localHandled);

    public static void RedeemCode(string code) => NorvikSdkKerno.RedeemCode(code);

    /// <summary>Hands the bridge the game's snapshot provider over <paramref name="adapter"/>.</summary>
    public static void SetSnapshotProvider(NorvikSdkSnapshotAdapter adapter) =>
        NorvikSdkKerno.SetSnapshotProvider(new NorvikSdkSnapshotProvider(adapter));

    public static void MarkCloudDirty(string reason) => NorvikSdkKerno.MarkCloudDirty(reason);

    public static void SaveCloudNow(string reason) => NorvikSdkKerno.SaveCloudNow(reason);

    /// <summary>
    /// On false the bootstrap's SignOut leaves local progress untouched and reports failure.
    /// </summary>
    public static bool SignOut() => NorvikSdkKerno.SignOut();

    public static void ResetForColdStart() => NorvikSdkKerno.ResetForColdStart();

    public static void OnHostResume() => NorvikSdkKerno.OnHostResume();

    public static void OnHostPause() => NorvikSdkKerno.OnHostPause();

    public static void OnHostStop() => NorvikSdkKerno.OnHostStop();

    public static void OnHostDestroy() => NorvikSdkKerno.OnHostDestroy();

    /// <summary>Sends one telemetry event; properties default to "{}", and a failure is only a warning.</summary>
    public static void TrackEvent(string name, string? propertiesJson)
    {
        // PublishReady sends its event halfway through its steps, so an exception escaping here
        // would skip the save and the ready callback.
        try
        {
            NorvikSdkKerno.TrackEvent(name, string.IsNullOrEmpty(propertiesJson) ? "{}" : propertiesJson);
        }
        catch (Exception e)
        {
            // Without a platform there is no log to write to, and the failure passes silently.
            NorvikSdkKerno.Platform?.Log.Warning("[NorvikSDK] TrackEvent failed: " + e.Message);
        }
    }
}
