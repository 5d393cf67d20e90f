/*
 * Lets tests drive the bridge without the game. BridgeFixture owns a BridgeService on a temporary
 * store and talks to it by method name, as the game would. Events come back through
 * RecordingListener, which queues them as they arrive and moves them to Seen as the test takes
 * them; snapshots go through TestProvider, which holds the game's progress in memory. Call Boot
 * before using Bridge or Listener, and again after Restart, which replaces the service but leaves
 * the old facade and listener in place.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Platform;
using LocalBridge;

namespace LocalBridge.Tests;

/// <summary>An event as the game's listener received it.</summary>
internal sealed record BridgeEvent(string Name, string Payload)
{
    public JsonElement Json => JsonDocument.Parse(Payload).RootElement;

    /// <summary>
    /// A missing field and one that is not a string both give the empty string, so a test cannot
    /// tell them from an empty value.
    /// </summary>
    public string Text(string field) => Json.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    public bool Bool(string field) => Json.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.True;
}

/// <summary>The game's event listener, as a proxy the bridge calls from its event thread.</summary>
internal sealed class RecordingListener() : InteropProxy(BridgeService.ListenerInterface)
{
    /// <summary>
    /// Filled by the thread that calls Invoke and emptied by the test; an event enters the seen
    /// list only when it is taken from here.
    /// </summary>
    private readonly BlockingCollection<BridgeEvent> incoming = new();
    private readonly List<BridgeEvent> seen = new();

    /// <summary>
    /// Runs inside Invoke on the bridge's calling thread, after the event has been queued, so a
    /// slow handler holds that thread up.
    /// </summary>
    public Action<BridgeEvent>? OnEvent { get; set; }

    public override object? Invoke(string method, object?[] args)
    {
        Assert.Equal("onKernoEvent", method);
        var e = new BridgeEvent((string)args[0]!, (string)args[1]!);
        incoming.Add(e);
        OnEvent?.Invoke(e);
        return null;
    }

    /// <summary>Waits for the next event of that name (earlier events of other names are kept in <see cref="Seen"/>).</summary>
    public BridgeEvent Next(string name, int timeoutMs = 120_000)
    {
        // One deadline covers the whole wait, so a stream of other events cannot prolong it.
        var deadline = Environment.TickCount64 + timeoutMs;
        while (true)
        {
            var left = (int)Math.Max(0, deadline - Environment.TickCount64);
            if (!incoming.TryTake(out var e, left)) throw new TimeoutException($"No {name} within {timeoutMs} ms; seen: {string.Join(", ", SeenNames)}");
            lock (seen) seen.Add(e);
            // The name "*any*" accepts whatever comes next; NextOf uses it to wait for several
            // names at once.
            if (e.Name == name || name == "*any*") return e;
        }
    }

    /// <summary>Takes what has arrived without waiting; answers the first event of one of these names, if any.</summary>
    public BridgeEvent? Poll(params string[] names)
    {
        // Events before the match go to Seen; those after it stay queued for the next call.
        while (incoming.TryTake(out var e))
        {
            lock (seen) seen.Add(e);
            if (names.Contains(e.Name)) return e;
        }
        return null;
    }

    /// <summary>Everything taken by <see cref="Next"/> so far, in order.</summary>
    public IReadOnlyList<BridgeEvent> Seen
    {
        // Hands out a copy made under the lock, so a caller can go through it while more events
        // are added.
        get { lock (seen) return seen.ToList(); }
    }

    public IEnumerable<string> SeenNames => Seen.Select(e => e.Name);

    /// <summary>Drains what has arrived by now into <see cref="Seen"/>.</summary>
    public IReadOnlyList<BridgeEvent> Drain()
    {
        while (incoming.TryTake(out var e, 50)) lock (seen) seen.Add(e);
        // Each take waits up to 50 ms, so the loop ends only once that long has passed without an
        // event.
        return Seen;
    }
}

/// <summary>The game's snapshot provider: an in-memory snapshot the bridge builds from and applies into.</summary>
internal sealed class TestProvider() : InteropProxy(BridgeService.ProviderInterface)
{
    /// <summary>
    /// What the next build returns. An applied snapshot replaces it, so progress carries over from
    /// one boot to the next.
    /// </summary>
    public string Local { get; set; } = Snapshot(level: 1, money: 10, savedAt: 100);

    public List<string> Applied { get; } = new();

    public List<string> Migrated { get; } = new();

    public int Builds { get; private set; }

    public Exception? ThrowOn { get; set; }

    /// <summary>
    /// Null makes every provider call throw ThrowOn; a method name limits it to that call.
    /// </summary>
    public string? ThrowMethod { get; set; }

    public override object? Invoke(string method, object?[] args)
    {
        // Thrown before the switch, so a failed call leaves Builds, Applied and Migrated as they
        // were.
        if (ThrowOn is not null && (ThrowMethod is null || ThrowMethod == method)) throw ThrowOn;
        switch (method)
        {
            case "buildSnapshot":
                Builds++;
                return Local;
            case "migrateSnapshot":
                var o = JsonNode.Parse((string)args[0]!)!.AsObject();
                // Kept as text before the object is changed below, so Migrated shows what the
                // bridge sent.
                Migrated.Add(o.ToJsonString());
                // The values are cloned because a JsonNode can have only one parent. For example,
                // money 50 and saved_at 900 leave the top level and become wallet
                // {"saved_at":900,"money":50}.
                var wallet = new JsonObject { ["saved_at"] = o["saved_at"]?.DeepClone(), ["money"] = o["money"]?.DeepClone() };
                o.Remove("saved_at");
                o.Remove("money");
                o["wallet"] = wallet;
                o["schema_version"] = 2;
                return o.ToJsonString();
            case "applySnapshot":
                Applied.Add((string)args[0]!);
                Local = (string)args[0]!;
                return null;
            default:
                throw new MissingMethodException(method);
        }
    }

    /// <summary>
    /// Builds a snapshot in the schema 2 form. Lists left out become empty arrays, and of the
    /// upgrades only Damage can be set.
    /// </summary>
    public static string Snapshot(int level, int money, long savedAt, string owner = "", string[]? transactions = null, string[]? redeems = null,
        int damage = 0, string[]? skins = null) =>
        new JsonObject
        {
            ["schema_version"] = 2,
            ["owner_user_id"] = owner,
            ["level"] = level,
            ["wallet"] = new JsonObject { ["saved_at"] = savedAt, ["money"] = money },
            ["upgrades"] = new JsonObject { ["Damage"] = damage, ["FireRate"] = 0, ["PlayerHealth"] = 0 },
            ["unlocked_skin_ids"] = new JsonArray((skins ?? []).Select(s => (JsonNode)s!).ToArray()),
            ["selected_skin_id"] = "",
            ["processed_transactions"] = new JsonArray((transactions ?? []).Select(s => (JsonNode)s!).ToArray()),
            ["processed_redeems"] = new JsonArray((redeems ?? []).Select(s => (JsonNode)s!).ToArray()),
        }.ToJsonString();
}

/// <summary>
/// A bridge on a temporary store, driven as the game drives it: through <see cref="IInteropObject.Call"/>
/// with a listener and a snapshot provider. <see cref="Restart"/> is a new process on the same store.
/// </summary>
internal sealed class BridgeFixture : IDisposable
{
    /// <summary>
    /// Config cuts the first 13 characters off each id to make the price text, so
    /// "com.brisko.gp499" becomes "$499". A new id needs a prefix of the same length.
    /// </summary>
    public static readonly string[] Products = ["com.brisko.gp99", "com.brisko.gp499", "com.brisko.gp999", "com.brisko.gp1499", "com.brisko.gp1999", "com.brisko.gp2999", "com.brisko.gp4999", "com.brisko.gp9999"];

    /// <summary>
    /// The bridge's clock, which stands still unless a test calls Advance. The service reads it
    /// through a lambda, so a change reaches a running bridge.
    /// </summary>
    private DateTimeOffset now = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    public BridgeFixture(string? account = "Ada", PlatformOverlay? overlay = null, string? directory = null)
    {
        Directory = directory ?? Path.Combine(Path.GetTempPath(), "bridge-tests-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Account = account;
        Overlay = overlay;
        Service = MakeService();
    }

    public string Directory { get; }

    public string StorePath => Path.Combine(Directory, "bridge.db");

    /// <summary>
    /// Read when a service is made, so a new value takes effect only after Restart.
    /// </summary>
    public string? Account { get; set; }

    public PlatformOverlay? Overlay { get; set; }

    public BridgeService Service { get; private set; }

    public IInteropObject Bridge { get; private set; } = null!;

    public RecordingListener Listener { get; private set; } = null!;

    /// <summary>
    /// Outlives Restart on purpose: it stands for the game's own save, which a new process would
    /// find again.
    /// </summary>
    public TestProvider Provider { get; private set; } = new();

    public DateTimeOffset Now => now;

    public void Advance(TimeSpan t) => now += t;

    /// <summary>
    /// Builds the settings as the JSON text that initialize takes. Raising legalVersion changes the
    /// version of both documents, and faults must itself be valid JSON, as it is parsed into the
    /// tree.
    /// </summary>
    public static string Config(string? autoOutcome = "approve", string legalVersion = "1", double pendingSeconds = 0.2, int busyTimeoutMs = 300, string faults = "{}") =>
        new JsonObject
        {
            ["store"] = new JsonObject { ["busyTimeoutMs"] = busyTimeoutMs },
            ["legal"] = new JsonArray(
                new JsonObject { ["id"] = "terms_of_service", ["title"] = "Terms of Service", ["version"] = legalVersion, ["text"] = "Play fair." },
                new JsonObject { ["id"] = "privacy_policy", ["title"] = "Privacy Policy", ["version"] = legalVersion, ["text"] = "We keep little." }),
            ["payments"] = new JsonObject { ["enabled"] = true, ["testPayments"] = true, ["autoOutcome"] = autoOutcome, ["pendingApproveSeconds"] = pendingSeconds },
            ["refundAfterDays"] = 3,
            ["products"] = new JsonArray(Products.Select(p => (JsonNode)new JsonObject { ["productId"] = p, ["title"] = p, ["price"] = "$" + p[13..] }).ToArray()),
            ["faults"] = JsonNode.Parse(faults),
        }.ToJsonString();

    /// <summary>Attach, initialize, install the screens, hand over the provider: what the game does before bootstrap.</summary>
    public BridgeEvent Initialize(string? config = null)
    {
        Bridge = Service.CreateFacade();
        Listener = new RecordingListener();
        // The listener is attached first because the outcome of initialize arrives as an event.
        Bridge.Call("attachKerno", Listener);
        Bridge.Call("initialize", null, config ?? Config());
        var init = Listener.Next("OnInitResult");
        // After a failed initialize, the screens and provider are not handed over; the caller gets
        // the event and can read the reason.
        if (init.Bool("ok"))
        {
            Bridge.Call("installBuiltinUi");
            Bridge.Call("setSnapshotProvider", Provider);
        }
        return init;
    }

    /// <summary>Initialises and bootstraps; answers "BootstrapReady" or "BootstrapBlocked", whichever comes.</summary>
    public BridgeEvent Boot(string? config = null)
    {
        // The result is not looked at here, so bootstrap is called even if initialize failed.
        Initialize(config);
        Bridge.Call("bootstrap");
        return NextOf("BootstrapReady", "BootstrapBlocked");
    }

    public BridgeEvent NextOf(params string[] names)
    {
        while (true)
        {
            // The 10 seconds apply to each event and not to the whole wait; names not asked for
            // remain in Seen.
            var e = Listener.Next("*any*", 10_000);
            if (names.Contains(e.Name)) return e;
        }
    }

    /// <summary>A new process on the same store and data directory (the provider keeps the game's progress).</summary>
    public void Restart()
    {
        // The old service is closed before the new one is made on the same store.
        Service.Dispose();
        Service = MakeService();
    }

    public BridgeEvent Buy(string product = "com.brisko.gp99")
    {
        Bridge.Call("startPurchase", product);
        // Any of these four ends the wait, so callers must check the name before they count the
        // purchase as paid.
        return NextOf("PurchaseVerified", "PurchaseStartFailed", "PurchaseCanceled", "PurchasePending");
    }

    /// <summary>Waits until the bridge has done everything asked of it and handed every event over.</summary>
    public void Settle()
    {
        // Gives up after two minutes without failing, so it is the test's next check that shows a
        // bridge still busy.
        var deadline = Environment.TickCount64 + 120_000;
        while (!Service.IsIdle && Environment.TickCount64 < deadline) Thread.Sleep(5);
    }

    /// <summary>
    /// Calls OpenStore at each access, so it goes to the current service, also after Restart.
    /// </summary>
    public BridgeStore Store => Service.OpenStore();

    public void Dispose()
    {
        Service.Dispose();
        // Runs after the service is disposed, so that its files are closed. If the delete still
        // fails with an IOException, the directory stays behind and the test result is not
        // affected. A directory passed to the constructor is deleted as well.
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Used by the constructor and Restart, so both services get the same store and device
    /// directory.
    /// </summary>
    private BridgeService MakeService() => new(new BridgeSettings
    {
        StorePath = StorePath,
        DeviceDirectory = Directory,
        Account = Account,
        Overlay = Overlay,
        Clock = () => now,
    });
}
