using Engine.Platform;

namespace LocalBridge;

/// <summary>
/// The platform SDK bridge stand-in of one process: its event thread, its worker thread, its store and
/// the session (who is signed in, what start-up has done). The facade objects the game creates by class
/// name (<see cref="NorvikSdkKernoBridge"/>) all share it, so a cold restart that makes a new facade adds no
/// threads; the newest attached listener receives the events. Operations the game calls on its main thread
/// answer at once; everything slow runs on the worker.
/// </summary>
public sealed partial class BridgeService : IDisposable
{
    public const string ListenerInterface = "com.norvik.sdk.kerno.NorvikSdkKernoBridge$KernoEventListener";
    public const string ProviderInterface = "com.norvik.sdk.kerno.NorvikSdkKernoBridge$KernoSnapshotProvider";
    private const string DeviceFile = "bridge-device-id";

    private readonly BridgeSettings settings;
    private readonly EventPump events;
    private readonly WorkQueue worker;
    private readonly CancellationTokenSource stopping = new();
    private readonly object sessionGate = new();
    private readonly BridgeScreens? screens;
    private volatile InteropProxy? listener;
    private volatile InteropProxy? provider;
    private volatile BridgeConfig? config;
    private BridgeStore? store;
    private Account? signedIn;
    private bool uiInstalled;
    private bool bootstrapRunning;
    private bool bootstrapped;
    private bool cloudDirty;
    private string? cachedRemote;
    private string? purchaseInFlight;
    private string? deviceId;
    private bool disposed;

    public BridgeService(BridgeSettings settings)
    {
        this.settings = settings;
        events = new EventPump(() => listener, Faults, Warn);
        worker = new WorkQueue(Warn);
        if (settings.Overlay is { } overlay) screens = new BridgeScreens(overlay);
    }

    /// <summary>Faults to make, for tests; the configuration file may set them too.</summary>
    public BridgeFaults Faults { get; } = new();

    public BridgeSettings Settings => settings;

    /// <summary>Who is signed in now, or null.</summary>
    public Account? SignedIn
    {
        get { lock (sessionGate) return signedIn; }
    }

    /// <summary>Whether the worker has nothing queued or running and every event has been handed over.</summary>
    public bool IsIdle => worker.IsIdle && events.IsIdle;

    /// <summary>A new facade for the game (what the class-name factory answers).</summary>
    public NorvikSdkKernoBridge CreateFacade() => new(this);

    /// <summary>The store, opened on first use and kept for the process; a failed open is tried again next time.</summary>
    public BridgeStore OpenStore()
    {
        if (Faults.StoreUnavailable) throw new BridgeStoreException("STORE_UNAVAILABLE", "The bridge store is unavailable.");
        lock (sessionGate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return store ??= BridgeStore.Open(settings.StorePath, config?.BusyTimeoutMs ?? 5000);
        }
    }

    /// <summary>Ends the waits on screens, lets queued work (the last host calls) finish, then closes the store.</summary>
    public void Dispose()
    {
        lock (sessionGate)
        {
            if (disposed || stopping.IsCancellationRequested) return;
        }
        stopping.Cancel();
        screens?.CancelAll();
        worker.Dispose();
        events.Dispose();
        lock (sessionGate)
        {
            disposed = true;
            store?.Dispose();
        }
        stopping.Dispose();
    }

    // ---- the game's calls (any thread; slow work is posted to the worker) ----

    internal void AttachListener(InteropProxy proxy)
    {
        if (proxy.InterfaceName != ListenerInterface) throw new ArgumentException($"attachKerno needs a {ListenerInterface}, not {proxy.InterfaceName}.");
        listener = proxy;
    }

    internal void SetSnapshotProvider(InteropProxy proxy)
    {
        if (proxy.InterfaceName != ProviderInterface) throw new ArgumentException($"setSnapshotProvider needs a {ProviderInterface}, not {proxy.InterfaceName}.");
        provider = proxy;
    }

    internal void Initialize(string? configJson)
    {
        var parsed = BridgeConfig.Parse(configJson, out var error);
        if (parsed is null)
        {
            Log("initialize refused its configuration: " + error);
            Send("OnInitResult", Payload.Of(("ok", false), ("errorCode", "CONFIG_INVALID"), ("message", error)));
            return;
        }
        parsed.ApplyFaults(Faults);
        config = parsed;
        Send("OnInitResult", Payload.Of(("ok", true)));
        // Open the store now, so that bootstrap finds it ready; a failure is reported by bootstrap.
        worker.Post(() => TryStore(static _ => { }));
    }

    internal bool InstallBuiltinUi()
    {
        if (screens is null) return false;
        lock (sessionGate) uiInstalled = true;
        return true;
    }

    internal void Bootstrap()
    {
        lock (sessionGate)
        {
            if (bootstrapRunning) return; // the running start-up reports to the newest listener
            bootstrapRunning = true;
        }
        worker.Post(RunBootstrap);
    }

    internal void LoginInteractive() => worker.Post(RunInteractiveLogin);

    internal void AcceptLegalDocuments() => worker.Post(() =>
    {
        var account = SignedIn;
        if (account is null || config is not { } c) return;
        TryStore(s => s.AcceptDocuments(account.UserId, c.LegalDocuments, Now));
    });

    internal bool IsSignedIn() => SignedIn is not null;

    internal string? GetUserId() => SignedIn?.UserId;

    internal string? GetDisplayName() => SignedIn?.Name;

    internal bool SignOut()
    {
        if (Faults.SignOutFails) return false;
        Account? account;
        lock (sessionGate) account = signedIn;
        if (account is not null)
        {
            try
            {
                OpenStore().SetRememberedUser(DeviceId, null, Now);
            }
            catch (BridgeStoreException e)
            {
                Warn("signOut failed: " + e.Message);
                return false;
            }
        }
        lock (sessionGate)
        {
            signedIn = null;
            bootstrapped = false;
            cloudDirty = false;
            cachedRemote = null;
            purchaseInFlight = null;
        }
        screens?.CancelAll();
        Send("LoginStateChanged", Payload.Of(("userId", ""), ("state", "signed_out")));
        return true;
    }

    internal bool SignOutAndRestart() => false; // a desktop process cannot restart itself; the game restarts in-process

    internal bool RestartApplication() => false;

    internal void RequestBootstrapExit(string? reason) =>
        Send("BootstrapExitRequested", Payload.Of(("reason", reason ?? "")));

    internal void RecordHostCall(string call)
    {
        worker.Post(() =>
        {
            TryStore(s => s.RecordHostCall(DeviceId, call, Now));
            if (call == "onHostStop" && NeedsCloudWrite()) SaveCloud("host_stop");
        });
    }

    internal void TrackEvent(string? name, string? propertiesJson)
    {
        var user = SignedIn?.UserId;
        var properties = string.IsNullOrWhiteSpace(propertiesJson) ? "{}" : propertiesJson;
        worker.Post(() => TryStore(s => s.AddTelemetry(user, DeviceId, name ?? "", properties, Now)));
    }

    internal void FlushTelemetry() => worker.Post(() =>
    {
        var count = 0;
        if (TryStore(s => count = s.FlushTelemetry(Now))) Send("TelemetryStateChanged", Payload.Of(("state", "flushed"), ("count", count)));
    });

    // ---- plumbing ----

    internal long Now => settings.Clock().ToUnixTimeMilliseconds();

    internal void Send(string name, string payload) => events.Send(name, payload);

    /// <summary>This device's id, kept in its data directory (made on first use).</summary>
    internal string DeviceId
    {
        get
        {
            lock (sessionGate)
            {
                if (deviceId is not null) return deviceId;
                var path = Path.Combine(settings.DeviceDirectory, DeviceFile);
                try
                {
                    if (File.Exists(path))
                    {
                        var text = File.ReadAllText(path).Trim();
                        if (text.Length > 0) return deviceId = text;
                    }
                    Directory.CreateDirectory(settings.DeviceDirectory);
                    var id = "dev-" + Guid.NewGuid().ToString("N");
                    var tmp = path + ".tmp";
                    File.WriteAllText(tmp, id);
                    File.Move(tmp, path, overwrite: true);
                    return deviceId = id;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Warn("The device id could not be kept: " + e.Message);
                    return deviceId = "dev-unsaved";
                }
            }
        }
    }

    private bool TryStore(Action<BridgeStore> work)
    {
        try
        {
            work(OpenStore());
            return true;
        }
        catch (BridgeStoreException e)
        {
            Warn(e.Message);
            return false;
        }
    }

    /// <summary>Waits for a screen's answer; a screen closed by sign-out or shutdown ends the wait with a cancellation.</summary>
    private T Wait<T>(Task<T> task)
    {
        try
        {
            task.Wait(stopping.Token);
        }
        catch (AggregateException e) when (e.InnerException is OperationCanceledException)
        {
            throw new OperationCanceledException("The screen was closed.", e);
        }
        return task.Result;
    }

    internal void Log(string message) => settings.Log?.Info("[LocalBridge] " + message);

    internal void Warn(string message) => settings.Log?.Warning("[LocalBridge] " + message);
}
