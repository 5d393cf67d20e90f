/*
 * Fixes the spelling of the event names, so that the code that emits an event and an
 * SdkEventHandler comparing its eventName argument can refer to one constant instead of repeating
 * the text. The fields are const, so the compiler copies their text into the code that uses them:
 * an assembly built against an older value keeps it until it is rebuilt. Renaming a constant means
 * changing its value as well, to keep the two equal.
 */
namespace NorvikSDK;

/// <summary>The names of the events the bridge emits; each value equals its name.</summary>
public static class SdkEvents
{
    public const string OnInitResult = "OnInitResult";
    public const string BootstrapProgress = "BootstrapProgress";
    public const string TermsRequired = "TermsRequired";
    public const string LoginStateChanged = "LoginStateChanged";
    public const string BootstrapBlocked = "BootstrapBlocked";
    public const string BootstrapReady = "BootstrapReady";
    public const string BootstrapExitRequested = "BootstrapExitRequested";
    public const string PaymentUiStateChanged = "PaymentUiStateChanged";
    public const string PurchaseStarted = "PurchaseStarted";
    public const string PurchasePending = "PurchasePending";
    public const string PurchaseCanceled = "PurchaseCanceled";
    public const string PurchaseStartFailed = "PurchaseStartFailed";
    public const string PurchaseVerified = "PurchaseVerified";
    public const string ServerGrantResult = "ServerGrantResult";
    public const string PurchaseFinished = "PurchaseFinished";
    public const string RecoveryStateChanged = "RecoveryStateChanged";
    public const string RedeemStateChanged = "RedeemStateChanged";
    public const string RedeemResult = "RedeemResult";
    public const string CloudSyncStateChanged = "CloudSyncStateChanged";
    public const string TelemetryStateChanged = "TelemetryStateChanged";
    public const string SdkLog = "SdkLog";
}
