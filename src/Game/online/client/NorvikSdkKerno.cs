using Engine;
using Engine.Platform;

namespace NorvikSDK;

/// <summary>
/// The game's only gateway to the platform SDK bridge. Creates the bridge object by class name through the
/// interop registry, forwards every operation to it by method name, and re-delivers the bridge's events on
/// the main thread to <see cref="OnEvent"/>'s subscribers.
/// </summary>
public static class NorvikSdkKerno
{
    public const string BridgeClass = "com.norvik.sdk.kerno.NorvikSdkKernoBridge";
    public const string EventListenerInterface = BridgeClass + "$KernoEventListener";
    public const string SnapshotProviderInterface = BridgeClass + "$KernoSnapshotProvider";

    /// <summary>The engine's player class and its activity field, as the bridge expects them.</summary>
    private const string PlayerClass = "corvel.engine.player.PlatformPlayer";
    private const string CurrentActivityField = "currentActivity";

    /// <summary>
    /// Also serves as the lock for itself and handlerSnapshot.
    /// </summary>
    private static readonly List<SdkEventHandler> Handlers = new();
    /// <summary>
    /// Replaced as a whole on each change and never edited in place, so Emit can walk it after
    /// releasing the lock.
    /// </summary>
    private static SdkEventHandler[] handlerSnapshot = [];
    /// <summary>
    /// Survives a failed Initialize once it has been created, so a retry reuses the same object.
    /// </summary>
    private static IInteropObject? _bridge;
    private static bool _initialized;

    /// <summary>The engine the client runs in: its interop registry holds the bridge, its log takes the client's lines.</summary>
    public static World? Platform { get; private set; }

    public static bool IsInitialized => _initialized;

    public static event SdkEventHandler OnEvent
    {
        add
        {
            lock (Handlers)
            {
                Handlers.Add(value);
                handlerSnapshot = Handlers.ToArray();
            }
        }
        remove
        {
            lock (Handlers)
            {
                // Finds the first match, so a handler added twice needs two removals. Removing one
                // that was never added does nothing.
                var index = Handlers.IndexOf(value);
                if (index < 0) return;
                Handlers.RemoveAt(index);
                handlerSnapshot = Handlers.ToArray();
            }
        }
    }

    /// <summary>Binds the client to the engine it runs in; called once the world exists, before <see cref="Initialize"/>.</summary>
    public static void UsePlatform(World world) => Platform = world;

    public static bool Initialize(string? configJson)
    {
        // A repeated call succeeds at once and ignores its configJson; a new configuration takes
        // effect only after a reset.
        if (_initialized) return true;
        // Also creates the driver that drains queued events, so it has to precede attaching the
        // listener. It returns false on a thread other than the bound one, and also when no engine
        // is bound; neither case emits an init event.
        if (!KernoMainThreadDispatcher.InitializeOnMainThread())
        {
            Platform?.Log.Error("[NorvikSDK] Initialize must be called from the Kerno main thread.");
            return false;
        }
        try
        {
            var world = Platform ?? throw new InvalidOperationException("No engine is bound to the SDK client.");
            // A missing activity field is not treated as an error here: the bridge receives null
            // for it.
            object? activity = world.Interop.TryGetStaticField(PlayerClass, CurrentActivityField, out var a) ? a : null;
            if (_bridge is null)
            {
                if (!world.Interop.TryCreate(BridgeClass, out var created) || created is null)
                {
                    throw new InvalidOperationException($"Class {BridgeClass} could not be created.");
                }
                _bridge = created;
            }
            // Attached before initialize, so events the bridge raises during that call already
            // have a listener.
            _bridge.Call("attachKerno", new KernoEventProxy());
            _bridge.Call("initialize", activity, configJson);
            // Reached only when both bridge calls returned without throwing; otherwise the next
            // Initialize tries again.
            _initialized = true;
            return true;
        }
        catch (Exception e)
        {
            Platform?.Log.Error("[NorvikSDK] init failed: " + e.Message);
            // Bypasses the queue: subscribers run on this thread before Initialize returns false.
            // They receive {"ok":false,"errorCode":"CONFIG_INVALID"} for any exception caught
            // here, including a bridge class that could not be created.
            Emit(SdkEvents.OnInitResult, Json.Object("ok", false, "errorCode", "CONFIG_INVALID"));
            return false;
        }
    }

    public static bool InstallBuiltinUi() => CallBool("installBuiltinUi");

    public static void Bootstrap() => Call("bootstrap");

    public static void LoginInteractive() => Call("loginInteractive");

    public static void AcceptLegalDocuments() => Call("acceptLegalDocuments");

    public static bool IsSignedIn() => CallBool("isSignedIn");

    public static string GetUserId() => CallText("getUserId");

    public static string GetDisplayName() => CallText("getDisplayName");

    public static void StartPurchase(string? productId) => Call("startPurchase", productId);

    public static bool CanUsePayments() => CallBool("canUsePayments");

    public static string GetLocalizedProductPrice(string? productId) => CallText("getLocalizedProductPrice", productId);

    public static void FinishPurchase(string? transactionKey, bool localHandled) => Call("finishPurchase", transactionKey, localHandled);

    public static void SetSnapshotProvider(NorvikSdkSnapshotProvider provider)
    {
        // Without a bridge the provider is dropped, not remembered, so this call has to come after
        // Initialize has created one.
        if (_bridge is null) return;
        _bridge.Call("setSnapshotProvider", new SnapshotProxy(provider));
    }

    public static void MarkCloudDirty(string? reason) => Call("markCloudDirty", reason);

    public static void SaveCloudNow(string? reason) => Call("saveCloudNow", reason);

    /// <summary>
    /// Falls back to an empty JSON object instead of empty text, so the fallback still parses as
    /// JSON.
    /// </summary>
    public static string GetCachedRemoteSnapshot() => _bridge is null ? "{}" : _bridge.Call("getCachedRemoteSnapshot") as string ?? "{}";

    public static void RedeemCode(string? code) => Call("redeemCode", code);

    public static void TrackEvent(string? name, string? propertiesJson) => Call("trackEvent", name, propertiesJson);

    public static void FlushTelemetry() => Call("flushTelemetry");

    public static bool SignOut() => CallBool("signOut");

    /// <summary>
    /// An exception from the bridge is logged and becomes false here, whereas SignOut lets it reach
    /// the caller.
    /// </summary>
    public static bool SignOutAndRestart()
    {
        try
        {
            return CallBool("signOutAndRestart");
        }
        catch (Exception e)
        {
            Platform?.Log.Error("[NorvikSDK] signOutAndRestart failed: " + e.Message);
            return false;
        }
    }

    public static bool RestartApplication()
    {
        try
        {
            return CallBool("restartApplication");
        }
        catch (Exception e)
        {
            Platform?.Log.Error("[NorvikSDK] restartApplication failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Forgets the bridge object and the initialised state; the subscribers stay.</summary>
    public static void ResetForColdStart()
    {
        // With both cleared, the next Initialize creates a fresh bridge and attaches a new
        // listener to it, and the kept subscribers receive its events.
        _initialized = false;
        _bridge = null;
    }

    public static void RequestBootstrapExit(string? reason) => Call("requestBootstrapExit", reason);

    public static void OnHostResume() => Call("onHostResume");

    public static void OnHostPause() => Call("onHostPause");

    public static void OnHostStop() => Call("onHostStop");

    public static void OnHostDestroy() => Call("onHostDestroy");

    /// <summary>Everything a new process would not have: the subscribers and the engine binding too.</summary>
    internal static void ResetProcessState()
    {
        ResetForColdStart();
        lock (Handlers)
        {
            Handlers.Clear();
            handlerSnapshot = [];
        }
        // UsePlatform has to run again before Initialize can succeed. Until then the log lines
        // written through Platform are dropped.
        Platform = null;
    }

    private static void Emit(string eventName, string payloadJson)
    {
        SdkEventHandler[] handlers;
        // The lock covers only taking the array, so a handler may subscribe or unsubscribe while
        // it runs. Such a change applies from the next event on, and a handler that throws does
        // not stop the ones after it.
        lock (Handlers) handlers = handlerSnapshot;
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](eventName, payloadJson);
            }
            catch (Exception e)
            {
                Platform?.Log.Error("[NorvikSDK] handler error: " + e.Message);
            }
        }
    }

    private static void Call(string method, params object?[] args) => _bridge?.Call(method, args);

    // Calls of one text argument (the cloud's dirty marks among them, several a second in play) reuse one
    // argument array per thread: the bridge reads its arguments during the call and keeps none of them.
    [ThreadStatic] private static object?[]? spareArgument;

    /// <summary>
    /// Overload resolution prefers this form to the params one for a single text argument. A null
    /// text still reaches the bridge as an array of one null element.
    /// </summary>
    private static void Call(string method, string? argument)
    {
        if (_bridge is not { } bridge) return;
        // Taken out while in use, so that a call re-entering the client on this thread makes its own.
        var args = spareArgument ?? new object?[1];
        // If the bridge calls back into the client here, the inner call finds null and allocates a
        // second array, leaving the outer call's argument untouched. The outer call finishes last
        // and puts its own array back, so one spare per thread remains.
        spareArgument = null;
        args[0] = argument;
        try
        {
            bridge.Call(method, args);
        }
        finally
        {
            // Cleared even when the call throws, so the spare array does not keep the text alive
            // between calls.
            args[0] = null;
            spareArgument = args;
        }
    }

    /// <summary>
    /// A missing bridge, a null result and a result that is not a boolean all count as false.
    /// </summary>
    private static bool CallBool(string method, params object?[] args) => _bridge?.Call(method, args) is true;

    private static string CallText(string method, params object?[] args) => _bridge?.Call(method, args) as string ?? "";

    /// <summary>The bridge's listener: queues each event for the main thread without waiting.</summary>
    private sealed class KernoEventProxy() : InteropProxy(EventListenerInterface)
    {
        public override object? Invoke(string method, object?[] args)
        {
            if (method != "onKernoEvent") throw new MissingMethodException(EventListenerInterface, method);
            var eventName = args.Length > 0 ? args[0] as string ?? "" : "";
            var payload = args.Length > 1 ? args[1] as string ?? "" : "";
            KernoMainThreadDispatcher.Enqueue(Delivery.Take(eventName, payload).Run);
            return null;
        }
    }

    /// <summary>One event on its way to the main thread; kept for the next event once it has been handed out.</summary>
    private sealed class Delivery
    {
        private const int MaximumSpares = 16;
        private static readonly Stack<Delivery> Spares = new();
        private string eventName = "";
        private string payloadJson = "";

        private Delivery() => Run = Deliver;

        public Action Run { get; }

        public static Delivery Take(string eventName, string payloadJson)
        {
            Delivery? delivery;
            lock (Spares) Spares.TryPop(out delivery);
            delivery ??= new Delivery();
            delivery.eventName = eventName;
            delivery.payloadJson = payloadJson;
            return delivery;
        }

        private void Deliver()
        {
            var (name, payload) = (eventName, payloadJson);
            eventName = payloadJson = "";
            // Back before the handlers run: an event they cause can take it again. A burst leaves a few spares, not all.
            lock (Spares)
            {
                if (Spares.Count < MaximumSpares) Spares.Push(this);
            }
            Emit(name, payload);
        }
    }

    /// <summary>The bridge's snapshot provider: runs the game's provider on the main thread and waits for it.</summary>
    private sealed class SnapshotProxy(NorvikSdkSnapshotProvider provider) : InteropProxy(SnapshotProviderInterface)
    {
        private readonly NorvikSdkSnapshotProvider _provider = provider;

        public override object? Invoke(string method, object?[] args)
        {
            switch (method)
            {
                case "buildSnapshot":
                {
                    string? result = null;
                    // The lambda fills the captured result on the main thread, and this thread
                    // reads it after the wait has ended. If the provider throws during a queued
                    // run, the dispatcher rethrows here as InvalidOperationException with the
                    // cause inside; on the main thread the original exception passes through.
                    if (!KernoMainThreadDispatcher.TryEnqueueBlocking(() => result = _provider.BuildSnapshot(), KernoMainThreadDispatcher.MainThreadDispatchTimeoutMs))
                    {
                        // Throwing tells the bridge that no snapshot was built, so a time-out
                        // cannot be taken for a result.
                        throw new InvalidOperationException("Kerno main-thread snapshot build timed out.");
                    }
                    // Null, empty or blank text is refused, so the bridge does not receive it as
                    // the player's progress.
                    if (string.IsNullOrWhiteSpace(result)) throw new InvalidOperationException("Snapshot provider returned an empty snapshot.");
                    return result;
                }
                case "migrateSnapshot":
                {
                    // The older snapshot is the first argument; if it is missing or not text, the
                    // provider is given empty text.
                    var data = args.Length > 0 ? args[0] as string ?? "" : "";
                    string? result = null;
                    if (!KernoMainThreadDispatcher.TryEnqueueBlocking(() => result = _provider.MigrateSnapshot(data), KernoMainThreadDispatcher.MainThreadDispatchTimeoutMs))
                    {
                        throw new InvalidOperationException("Kerno main-thread snapshot migration timed out.");
                    }
                    if (string.IsNullOrWhiteSpace(result)) throw new InvalidOperationException("Snapshot migration returned an empty snapshot.");
                    return result;
                }
                case "applySnapshot":
                {
                    var data = args.Length > 0 ? args[0] as string ?? "" : "";
                    // There is no result to check, so returning null means the provider finished
                    // without throwing within the 10000 ms wait.
                    if (!KernoMainThreadDispatcher.TryEnqueueBlocking(() => _provider.ApplySnapshot(data), KernoMainThreadDispatcher.MainThreadDispatchTimeoutMs))
                    {
                        throw new InvalidOperationException("Kerno main-thread snapshot apply timed out.");
                    }
                    return null;
                }
                default:
                    throw new MissingMethodException(SnapshotProviderInterface, method);
            }
        }
    }
}
