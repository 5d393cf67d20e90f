/*
 * Turns calls made by method name into typed calls on one BridgeService. Call matches the name
 * exactly, has the private readers Text, Bool and Proxy take arguments out of the untyped array by
 * position, and only then enters the service, so a wrong argument throws before the service is
 * touched. Service methods without a result answer null, and the others hand back their value as
 * an object. Adding a method means adding a case here with the argument positions the caller uses.
 */
using Engine.Platform;

namespace LocalBridge;

/// <summary>
/// The object the game creates by the class name "com.norvik.sdk.kerno.NorvikSdkKernoBridge" and calls by
/// method name. It holds no state of its own: every call goes to the process's <see cref="BridgeService"/>.
/// An unknown method, or an argument of the wrong kind, throws as a Java call would.
/// </summary>
public sealed class NorvikSdkKernoBridge : IInteropObject
{
    public const string ClassName = "com.norvik.sdk.kerno.NorvikSdkKernoBridge";

    private readonly BridgeService service;

    internal NorvikSdkKernoBridge(BridgeService service) => this.service = service;

    public object? Call(string method, params object?[] args)
    {
        // A caller that passes a bare null to a params parameter delivers a null array, which the
        // readers below could not take the Length of; it is treated as no arguments.
        args ??= [];
        switch (method)
        {
            case "attachKerno": service.AttachListener(Proxy(args, 0, method)); return null;
            // Only the second argument is read; whatever stands at index 0 is ignored, whatever
            // its type.
            case "initialize": service.Initialize(Text(args, 1, method)); return null;
            case "installBuiltinUi": return service.InstallBuiltinUi();
            case "bootstrap": service.Bootstrap(); return null;
            case "loginInteractive": service.LoginInteractive(); return null;
            case "acceptLegalDocuments": service.AcceptLegalDocuments(); return null;
            case "isSignedIn": return service.IsSignedIn();
            case "getUserId": return service.GetUserId();
            case "getDisplayName": return service.GetDisplayName();
            case "startPurchase": service.StartPurchase(Text(args, 0, method)); return null;
            case "canUsePayments": return service.CanUsePayments();
            case "getLocalizedProductPrice": return service.GetLocalizedProductPrice(Text(args, 0, method));
            case "finishPurchase": service.FinishPurchase(Text(args, 0, method), Bool(args, 1, method)); return null;
            case "setSnapshotProvider": service.SetSnapshotProvider(Proxy(args, 0, method)); return null;
            case "markCloudDirty": service.MarkCloudDirty(Text(args, 0, method)); return null;
            case "saveCloudNow": service.SaveCloudNow(Text(args, 0, method)); return null;
            case "getCachedRemoteSnapshot": return service.GetCachedRemoteSnapshot();
            case "redeemCode": service.RedeemCode(Text(args, 0, method)); return null;
            case "trackEvent": service.TrackEvent(Text(args, 0, method), Text(args, 1, method)); return null;
            case "flushTelemetry": service.FlushTelemetry(); return null;
            case "signOut": return service.SignOut();
            case "signOutAndRestart": return service.SignOutAndRestart();
            case "restartApplication": return service.RestartApplication();
            case "requestBootstrapExit": service.RequestBootstrapExit(Text(args, 0, method)); return null;
            // The four host callbacks share one case, and the name itself is passed on so the
            // service can tell them apart.
            case "onHostResume" or "onHostPause" or "onHostStop" or "onHostDestroy": service.RecordHostCall(method); return null;
            default: throw new MissingMethodException(ClassName, method);
        }
    }

    /// <summary>
    /// A missing argument and an explicit null both come back as null, so the service has to cope
    /// with null text; only a non-null value of another type throws. Messages count from 1, so
    /// index 0 is reported as argument 1.
    /// </summary>
    private static string? Text(object?[] args, int index, string method) =>
        index >= args.Length || args[index] is null ? null
        : args[index] as string ?? throw new ArgumentException($"{method}: argument {index + 1} must be a string.");

    /// <summary>
    /// Unlike Text there is no fallback: a missing or null flag throws, so finishPurchase with one
    /// argument fails instead of assuming false.
    /// </summary>
    private static bool Bool(object?[] args, int index, string method) =>
        index < args.Length && args[index] is bool b ? b : throw new ArgumentException($"{method}: argument {index + 1} must be a boolean.");

    private static InteropProxy Proxy(object?[] args, int index, string method) =>
        index < args.Length && args[index] is InteropProxy p ? p : throw new ArgumentException($"{method}: argument {index + 1} must be an interface proxy.");
}
