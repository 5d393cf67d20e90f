/*
 * Runs the online start-up as two chained frame routines and turns the bridge's events into host
 * state and callbacks. BeginBootstrap subscribes and starts ConfigurationRoutine, which passes the
 * loaded text to SdkRoutine; that one polls fields HandleSdkEvent fills from OnInitResult, so the
 * subscription must exist before the client is initialised. Once the bridge has taken over, its
 * outcome comes back as an event and ends in PublishReady or PublishBlocked. Both routines note
 * the static generation when they start and stop if a cold restart has raised it meanwhile.
 */
using Corvel;
using Engine;
using NorvikSDK;

namespace Brisko.NorvikSdk;

/// <summary>
/// The online start-up and the router of the bridge's events, on the persistent object
/// "BriskoNorvikSdkBootstrap". Reads the SDK configuration, initialises the client, installs the bridge's
/// screens, hands it the snapshot provider and starts its start-up; "BootstrapReady" lets the loading
/// sequence go on, any failure blocks it for good.
/// </summary>
public sealed partial class BriskoNorvikSdkBootstrap : Component
{
    public const string OBJECT_NAME = "BriskoNorvikSdkBootstrap";
    public const string ConfigRelativePath = "config/nvsdk_direct_config.json";
    public const double ConfigLoadTimeoutSeconds = 8.0;
    public const double InitResultTimeoutSeconds = 15.0;
    public const int MaxRedeemCodeLength = 128;
    public const double RedeemTimeoutSeconds = 60.0;
    public const double RedeemReloginTimeoutSeconds = 120.0;
    public const string BLOCKED_MESSAGE = "Online services could not be started. Please restart the game.";

    /// <summary>The packaged read-only assets, under the content root.</summary>
    private const string StreamingAssetsFolder = "StreamingAssets";

    /// <summary>
    /// May still point at a destroyed component, so readers go through Instance, which answers null
    /// in that case.
    /// </summary>
    private static BriskoNorvikSdkBootstrap? instance;

    // The start-up's generation: increased by the cold restart, so routines of an older start-up end without effect.
    private static int generation;

    private Action? onReady;
    private Action<string>? onBlocked;
    /// <summary>
    /// One-shot latches: a repeated outcome of the same kind is ignored until BeginBootstrap clears
    /// them.
    /// </summary>
    private bool readyPublished;
    private bool blockedPublished;
    private bool eventsSubscribed;
    /// <summary>
    /// Written by HandleSdkEvent and polled by SdkRoutine; the bridge answers by event, not by a
    /// return value.
    /// </summary>
    private bool initResultReceived;
    private bool initSucceeded;
    private string initErrorCode = "";
    /// <summary>
    /// Tells OnDestroyed that this component never became the instance and has nothing to undo.
    /// </summary>
    private bool isDuplicate;
    /// <summary>
    /// Mirrors whether an outside wait is open on World.Time, so that Begin and End stay paired.
    /// </summary>
    private bool waitingOnBridge;

    /// <summary>Time limits of the start-up, in real seconds; tests shorten them.</summary>
    internal double configLoadTimeout = ConfigLoadTimeoutSeconds;
    internal double initResultTimeout = InitResultTimeoutSeconds;

    public static BriskoNorvikSdkBootstrap? Instance => instance is { IsDestroyed: false } ? instance : null;

    public static int Generation => generation;

    public bool InitResultReceived => initResultReceived;

    public bool InitSucceeded => initSucceeded;

    public string InitErrorCode => initErrorCode;

    /// <summary>The live bootstrap, made on a new persistent object when there is none.</summary>
    public static BriskoNorvikSdkBootstrap EnsureInstance(World world)
    {
        if (Instance is { } live) return live;
        var host = new SceneObject(world, OBJECT_NAME);
        host.DontDestroyOnLoad();
        return host.AddComponent<BriskoNorvikSdkBootstrap>();
    }

    protected override void OnCreated()
    {
        // Only a live other instance makes this one a duplicate; a destroyed one reads as null
        // through Instance and is simply replaced.
        if (Instance is not null && instance != this)
        {
            // Set before the destruction is requested, so OnDestroyed finds it whenever it runs.
            isDuplicate = true;
            SceneObject.Destroy();
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad();
        NorvikSdkKerno.UsePlatform(World);
        SubscribeLifecycle();
        InitializeCloud();
    }

    protected override void OnDestroyed()
    {
        if (isDuplicate) return;
        // An outside wait still open here would otherwise outlive the component that has to end
        // it.
        SetWaitingOnBridge(false);
        UnsubscribeEvents();
        UnsubscribeLifecycle();
        ClearRedeemState();
        // RestartAfterSignOut may have cleared the field already and a successor may have taken
        // it, so only the component's own entry is removed.
        if (instance == this) instance = null;
    }

    public void BeginBootstrap(Action? readyCallback, Action<string>? blockedCallback)
    {
        onReady = readyCallback;
        onBlocked = blockedCallback;
        readyPublished = false;
        blockedPublished = false;
        // Done before subscribing, so the merge and error marks of an earlier run cannot count
        // towards this start-up's decision to allow cloud writes.
        NorvikSdkHost.CloseCloudWriteGate();
        SubscribeEvents();
        // The wait opened here is closed by PublishReady, PublishBlocked or OnDestroyed, whichever
        // comes first.
        SetWaitingOnBridge(true);
        StartRoutine(ConfigurationRoutine());
    }

    private void SubscribeEvents()
    {
        // Delegates accept the same handler twice, and each event would then be handled twice; the
        // flag makes repeated calls harmless.
        if (eventsSubscribed) return;
        eventsSubscribed = true;
        NorvikSdkHost.OnSdkEvent += HandleSdkEvent;
        NorvikSdkKerno.OnEvent += OnSdkNativeEvent;
    }

    private void UnsubscribeEvents()
    {
        // Sign-out calls this before the component is destroyed and OnDestroyed calls it again;
        // the second call does nothing.
        if (!eventsSubscribed) return;
        eventsSubscribed = false;
        NorvikSdkHost.OnSdkEvent -= HandleSdkEvent;
        NorvikSdkKerno.OnEvent -= OnSdkNativeEvent;
    }

    /// <summary>
    /// Relays through the host instead of calling HandleSdkEvent directly, so the other subscribers
    /// of OnSdkEvent hear the event too.
    /// </summary>
    public void OnSdkNativeEvent(string eventName, string payloadJson) => NorvikSdkHost.PublishSdkEvent(eventName, payloadJson);

    /// <summary>The configuration's location: a URL, or a path turned into a file URL.</summary>
    public static string ConfigLocation(string assetsDirectory)
    {
        var location = Path.Combine(assetsDirectory, ConfigRelativePath).Replace('\\', '/');
        return location.Contains("://", StringComparison.Ordinal) ? location : "file://" + location;
    }

    private IEnumerator<object?> ConfigurationRoutine()
    {
        var started = generation;
        var clock = World.Time;
        var request = World.Content.Request(ConfigLocation(Path.Combine(World.Content.Root, StreamingAssetsFolder)));
        // Measured on the real-time clock, so the limit does not depend on how many frames pass.
        var deadline = clock.RealtimeSinceStartup + configLoadTimeout;
        string? configText;
        string failure;
        while (true)
        {
            // Completion is tested before the deadline, so a request that finishes during the
            // last, late frame still counts.
            if (request.IsDone)
            {
                configText = request.Error is null ? request.Text : null;
                failure = request.Error ?? "";
                break;
            }
            if (clock.RealtimeSinceStartup > deadline)
            {
                configText = null;
                failure = "config load timed out";
                break;
            }
            yield return null;
        }
        // A restart may have happened during the yields; going on would initialise the client or
        // report a failure on behalf of an abandoned start-up.
        if (generation != started) yield break;
        // Covers a failed request, a timeout and a file that is empty or only white space; in the
        // last case no error text exists and the log line ends after the fixed part.
        if (string.IsNullOrWhiteSpace(configText))
        {
            World.Log.Error("BriskoNorvikSdkBootstrap: SDK config could not be loaded. " + failure);
            PublishBlocked("CONFIG_INVALID");
            yield break;
        }
        yield return SdkRoutine(configText);
    }

    private IEnumerator<object?> SdkRoutine(string configJson)
    {
        // Taken afresh because this routine yields too, and the caller's check covers only the
        // time before it.
        var started = generation;
        // A refused configuration blocks at once, without waiting for an init event.
        if (!NorvikSdkBridge.Initialize(configJson))
        {
            PublishBlocked("CONFIG_INVALID");
            yield break;
        }
        var clock = World.Time;
        var deadline = clock.RealtimeSinceStartup + initResultTimeout;
        while (!initResultReceived && clock.RealtimeSinceStartup <= deadline) yield return null;
        if (generation != started) yield break;
        // The flag decides, not the clock: a result that arrived just as the time ran out is still
        // accepted.
        if (!initResultReceived)
        {
            World.Log.Error("BriskoNorvikSdkBootstrap: OnInitResult was never delivered.");
            PublishBlocked("CONFIG_INVALID");
            yield break;
        }
        if (!initSucceeded)
        {
            World.Log.Error("BriskoNorvikSdkBootstrap: SDK initialization failed. errorCode=" + initErrorCode);
            // The bridge's own code is passed on when it gave one; a missing code becomes
            // CONFIG_INVALID.
            PublishBlocked(initErrorCode.Length > 0 ? initErrorCode : "CONFIG_INVALID");
            yield break;
        }
        if (!NorvikSdkBridge.InstallBuiltinUi())
        {
            World.Log.Error("BriskoNorvikSdkBootstrap: built-in UI could not be installed; startup is blocked.");
            PublishBlocked("UI_CREATE_FAILED");
            yield break;
        }
        GameLoading.MarkAsReadyToHide();
        HandOverSnapshotProvider();
        // The routine ends here without waiting. The outcome arrives later as BootstrapReady or
        // BootstrapBlocked through HandleSdkEvent, and initResultTimeout does not cover that
        // stretch.
        NorvikSdkBridge.Bootstrap();
    }

    /// <summary>The routing table of the bridge's events, on the main thread.</summary>
    public void HandleSdkEvent(string eventName, string payloadJson)
    {
        // Names that match no case below are ignored as well.
        if (string.IsNullOrEmpty(eventName)) return;
        switch (eventName)
        {
            case SdkEvents.OnInitResult:
                initResultReceived = true;
                initSucceeded = ReadBool(payloadJson, "ok");
                initErrorCode = ReadString(payloadJson, "errorCode");
                break;
            case SdkEvents.BootstrapReady:
                PublishReady();
                break;
            case SdkEvents.BootstrapBlocked:
            {
                var code = ReadString(payloadJson, "errorCode");
                World.Log.Error("BriskoNorvikSdkBootstrap: bootstrap blocked. errorCode=" + code);
                PublishBlocked(code);
                break;
            }
            case SdkEvents.BootstrapExitRequested:
                World.Application.Quit();
                break;
            case SdkEvents.LoginStateChanged:
                // Stored before the state is handled, so NorvikSdkHost.GetUserId already answers
                // with this event's user by then.
                NorvikSdkHost.SetUserId(ReadString(payloadJson, "userId"));
                HandleLoginStateChanged(ReadString(payloadJson, "state"));
                break;
            // Busy is a plain flag, not a count: two starts followed by one PurchaseFinished leave
            // it false, and a payment screen reporting visible=false lowers it too.
            case SdkEvents.PurchaseStarted:
            case SdkEvents.PurchasePending:
                NorvikSdkHost.PublishPurchaseBusy(true);
                break;
            case SdkEvents.PurchaseFinished:
                NorvikSdkHost.PublishPurchaseBusy(false);
                break;
            case SdkEvents.PaymentUiStateChanged:
                NorvikSdkHost.PublishPurchaseBusy(ReadBool(payloadJson, "visible"));
                break;
            case SdkEvents.PurchaseCanceled:
                OnPurchaseCanceled(payloadJson);
                break;
            case SdkEvents.PurchaseStartFailed:
                OnPurchaseStartFailed(payloadJson);
                break;
            case SdkEvents.PurchaseVerified:
                HandlePurchaseVerified(payloadJson);
                break;
            case SdkEvents.RedeemStateChanged:
                OnRedeemStateChanged(payloadJson);
                break;
            case SdkEvents.RedeemResult:
                HandleRedeemResult(payloadJson);
                break;
            case SdkEvents.CloudSyncStateChanged:
                // Sent in play whenever the copy turns dirty: read without garbage when it holds no error.
                if (CloudSyncStatePayload.TryReadState(payloadJson, out var state))
                {
                    // For example {"state":"DIRTY"} comes this way with empty error texts, while
                    // the same payload with a non-null errorCode is refused by TryReadState and
                    // read in full below.
                    NorvikSdkHost.PublishCloudSyncState(state, "", "");
                }
                else
                {
                    NorvikSdkHost.PublishCloudSyncState(
                        ReadString(payloadJson, "state"), ReadString(payloadJson, "errorCode"), ReadString(payloadJson, "unmatchedFields"));
                }
                break;
        }
    }

    /// <summary>
    /// The order matters: host state, ledger and the first save are dealt with before onReady lets
    /// the loading sequence continue.
    /// </summary>
    public void PublishReady()
    {
        if (readyPublished) return;
        readyPublished = true;
        SetWaitingOnBridge(false);
        // May leave the gate closed when the cloud state was in doubt; the start-up still counts
        // as ready.
        NorvikSdkHost.OpenCloudWriteGateFromBootstrapReady();
        LoadLedgerForSignedInUser();
        EnsureCloudDirtyTracking();
        NorvikSdkHost.PublishBootstrapReady();
        NorvikSdkBridge.TrackEvent("initialize", null);
        SaveController.MarkAsSaveIsRequired();
        // Forced and without threads, so this first save is not left to a background write while
        // the game moves on.
        SaveController.Save(forceSave: true, useThreads: false);
        OnlineUiRefresh.NotifyCurrencyChanged();
        GameLoading.MarkAsReadyToHide();
        onReady?.Invoke();
    }

    public void PublishBlocked(string errorCode)
    {
        // The first failure wins; codes that follow it are neither shown nor passed to the
        // callback.
        if (blockedPublished) return;
        blockedPublished = true;
        SetWaitingOnBridge(false);
        // Also shuts the cloud write gate.
        NorvikSdkHost.PublishBootstrapBlocked();
        GameLoading.SetLoadingMessage(BLOCKED_MESSAGE);
        // The caller gets the specific code, while the loading screen shows only the fixed
        // message.
        onBlocked?.Invoke(errorCode);
    }

    /// <summary>
    /// While the start-up, a payment or a gift code waits on the bridge's threads, frames keep pace with the wall
    /// clock (headless runs would otherwise race through the time limits before the bridge could answer).
    /// </summary>
    private void SetWaitingOnBridge(bool waiting)
    {
        // Only changes pass: true, true, false gives one BeginOutsideWait and one EndOutsideWait.
        if (waiting == waitingOnBridge) return;
        waitingOnBridge = waiting;
        // The bridge's answers reach the game through the main thread's queue.
        World.Time.OutsideAnswerWaiting ??= static () => KernoMainThreadDispatcher.PendingCount > 0;
        if (waiting) World.Time.BeginOutsideWait();
        else World.Time.EndOutsideWait();
    }

    /// <summary>Forgets the live instance and the generation: a new process, as far as the start-up can tell.</summary>
    internal static void ResetProcessState()
    {
        // Touches just the two static fields; a component that still exists is neither destroyed
        // nor unsubscribed.
        instance = null;
        generation = 0;
    }
}
