/*
 * Exercises the static SDK client against a fake bridge, together with the JSON writer and
 * purchase parser it relies on. Calls go from the client to the bridge, where the fake records
 * them; events and snapshot requests come back from other threads and wait for a world frame to
 * run on the main thread. Tests therefore run frames before reading results. Initialize has to
 * succeed first, since calls made before it, or after a cold restart, return defaults and never
 * reach the bridge.
 */
using Engine.Platform;
using NorvikSDK;

namespace Game.Tests.Online;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class NorvikSdkKernoTests : IDisposable
{
    private readonly OnlineWorld online = new();
    private readonly List<(string Event, string Payload)> received = new();

    /// <summary>
    /// Field initialisers run before this body, so the world has finished resetting the statics
    /// when Record subscribes.
    /// </summary>
    public NorvikSdkKernoTests() => NorvikSdkKerno.OnEvent += Record;

    public void Dispose() => online.Dispose();

    private void Record(string e, string p) => received.Add((e, p));

    /// <summary>
    /// The second Initialize also answers true but adds neither a listener nor a bridge call, so
    /// callers may repeat it.
    /// </summary>
    [Fact]
    public void Initialize_creates_the_bridge_attaches_one_listener_and_initialises_it_once()
    {
        Assert.True(NorvikSdkKerno.Initialize("{\"cfg\":1}"));
        Assert.True(NorvikSdkKerno.Initialize("{\"cfg\":1}"));

        Assert.Equal(1, online.Bridge.ListenersAttached);
        Assert.Equal("com.norvik.sdk.kerno.NorvikSdkKernoBridge$KernoEventListener", online.Bridge.Listener!.InterfaceName);
        var init = Assert.Single(online.Bridge.Calls, c => c.Method == "initialize");
        Assert.Equal("{\"cfg\":1}", init.Args[1]);
        Assert.Equal(["attachKerno", "initialize"], online.Bridge.Calls.Select(c => c.Method));

        // The result event is queued for the main thread, so a frame must run before it can be
        // read.
        online.Frames(1);
        Assert.Equal([("OnInitResult", "{\"ok\":true}")], received);
    }

    [Fact]
    public void Initialize_without_a_bridge_class_tells_the_subscribers_at_once_and_fails()
    {
        // Removing the registered fake makes creating the bridge fail. No frame is run afterwards:
        // this failure event is raised inside Initialize itself.
        online.World.Interop.Clear();
        Assert.False(NorvikSdkKerno.Initialize("{}"));
        Assert.Equal([("OnInitResult", "{\"ok\":false,\"errorCode\":\"CONFIG_INVALID\"}")], received);
        Assert.Single(online.Log.Errors, e => e.StartsWith("[NorvikSDK] init failed: ", StringComparison.Ordinal));
        Assert.False(NorvikSdkKerno.IsInitialized);
    }

    [Fact]
    public void Initialize_off_the_main_thread_is_refused()
    {
        // Run on the test's thread, which makes that one the main thread; the thread started on
        // the next line then counts as foreign.
        KernoMainThreadDispatcher.InitializeOnMainThread();
        var result = BridgeThread<bool>.Run(() => NorvikSdkKerno.Initialize("{}"));
        Assert.False(result);
        Assert.Contains("[NorvikSDK] Initialize must be called from the Kerno main thread.", online.Log.Errors);
        Assert.Empty(online.Bridge.Calls);
        // Unlike a missing bridge class, a call from the wrong thread raises no OnInitResult; the
        // caller learns of it from the return value and the log.
        Assert.Empty(received);
    }

    [Fact]
    public void Before_initialisation_and_after_a_cold_restart_no_call_reaches_the_bridge()
    {
        // Before initialisation the getters answer with fixed defaults, an empty object, an empty
        // string and false, and StartPurchase returns without throwing.
        Assert.Equal("{}", NorvikSdkKerno.GetCachedRemoteSnapshot());
        Assert.Equal("", NorvikSdkKerno.GetUserId());
        Assert.False(NorvikSdkKerno.IsSignedIn());
        NorvikSdkKerno.StartPurchase("com.brisko.gp99");
        Assert.Empty(online.Bridge.Calls);

        NorvikSdkKerno.Initialize("{}");
        Assert.Equal("player-1", NorvikSdkKerno.GetUserId());
        // The reset puts the client back to its uninitialised state, so the purchase below is
        // dropped although the fake bridge is still registered.
        NorvikSdkKerno.ResetForColdStart();
        NorvikSdkKerno.StartPurchase("com.brisko.gp99");
        Assert.Equal(0, online.Bridge.CallCount("startPurchase"));
    }

    [Fact]
    public void Events_reach_the_subscribers_on_the_main_thread_in_order_and_a_failing_handler_does_not_stop_the_next()
    {
        NorvikSdkKerno.Initialize("{}");
        // Delivers the pending OnInitResult now; otherwise it would turn up in the list that
        // subscribes below and spoil the expected order.
        online.Frames(1);
        received.Clear();
        var second = new List<string>();
        SdkEventHandler failing = (_, _) => throw new InvalidOperationException("handler broke");
        NorvikSdkKerno.OnEvent -= Record;
        // Subscribed ahead of the recording handlers, so they are reached only if its exception is
        // caught for each handler separately.
        NorvikSdkKerno.OnEvent += failing;
        NorvikSdkKerno.OnEvent += (e, _) => second.Add(e);
        var threadIds = new List<int>();
        NorvikSdkKerno.OnEvent += (_, _) => threadIds.Add(Environment.CurrentManagedThreadId);

        BridgeThread.Run(() =>
        {
            online.Bridge.Send("PurchaseStarted", "{}");
            online.Bridge.Send("PurchaseFinished", "{}");
        });
        // Sending from another thread only queues the events; nothing is delivered until the main
        // thread runs a frame.
        Assert.Empty(second);
        online.Frames(1);

        Assert.Equal(["PurchaseStarted", "PurchaseFinished"], second);
        Assert.All(threadIds, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
        // One error for each of the two events, with the exception's message alone and not its
        // type.
        Assert.Equal(2, online.Log.Errors.Count(e => e == "[NorvikSDK] handler error: handler broke"));
    }

    [Fact]
    public void An_event_nobody_listens_to_is_dropped_without_a_log_line()
    {
        // Leaves the client with no subscriber, so both the initialisation result and SdkLog go
        // undelivered. The log must stay empty at every level, not just free of errors.
        NorvikSdkKerno.OnEvent -= Record;
        NorvikSdkKerno.Initialize("{}");
        online.Bridge.Send("SdkLog", "{}");
        online.Frames(2);
        Assert.Empty(online.Log.Entries);
    }

    /// <summary>
    /// Whitespace counts as empty for buildSnapshot, and an empty string is refused for
    /// migrateSnapshot. Each method has its own message.
    /// </summary>
    [Theory]
    [InlineData("buildSnapshot", "   ", "Snapshot provider returned an empty snapshot.")]
    [InlineData("migrateSnapshot", "", "Snapshot migration returned an empty snapshot.")]
    public void The_snapshot_proxy_refuses_an_empty_answer(string method, string answer, string message)
    {
        NorvikSdkKerno.Initialize("{}");
        NorvikSdkKerno.SetSnapshotProvider(new ScriptedProvider(answer));
        var proxy = online.Bridge.SnapshotProvider!;
        Assert.Equal("com.norvik.sdk.kerno.NorvikSdkKernoBridge$KernoSnapshotProvider", proxy.InterfaceName);

        // The proxy call waits on its own thread for the provider to run on the main thread.
        // Frames must run until it completes; reading Result straight away would block the very
        // thread it waits for.
        var call = BridgeThread<object?>.Start(() => proxy.Invoke(method, ["{}"]));
        while (!call.IsCompleted) online.Frames(1);
        // Assert.Throws wants the exact type, so Result has to rethrow the exception itself and
        // not an AggregateException around it.
        var error = Assert.Throws<InvalidOperationException>(() => call.Result);
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void The_snapshot_proxy_runs_the_provider_on_the_main_thread_and_passes_its_failure_on()
    {
        NorvikSdkKerno.Initialize("{}");
        var provider = new ScriptedProvider("{\"schema\":2}");
        NorvikSdkKerno.SetSnapshotProvider(provider);
        var proxy = online.Bridge.SnapshotProvider!;

        // Both requests are started before any frame runs, so two proxy calls can be pending at
        // once and the loop has to wait for both.
        var built = BridgeThread<object?>.Start(() => proxy.Invoke("buildSnapshot", []));
        var applied = BridgeThread<object?>.Start(() => proxy.Invoke("applySnapshot", ["{\"x\":1}"]));
        while (!built.IsCompleted || !applied.IsCompleted) online.Frames(1);
        Assert.Equal("{\"schema\":2}", built.Result);
        Assert.Equal(["{\"x\":1}"], provider.Applied);
        Assert.All(provider.Threads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));

        provider.Fail = new FormatException("bad snapshot");
        var failed = BridgeThread<object?>.Start(() => proxy.Invoke("applySnapshot", ["{}"]));
        while (!failed.IsCompleted) online.Frames(1);
        var error = Assert.Throws<InvalidOperationException>(() => failed.Result);
        // An exception thrown by the provider arrives wrapped, with the cause as inner exception,
        // whereas the refusal of an empty snapshot carries its own message at the top level.
        Assert.Equal("Kerno main-thread dispatch failed.", error.Message);
        Assert.Equal("bad snapshot", error.InnerException!.Message);
    }

    [Fact]
    public void The_two_restart_calls_answer_false_when_the_bridge_fails()
    {
        NorvikSdkKerno.Initialize("{}");
        // Set only after Initialize, which needs a working bridge. From here the restart calls
        // catch the failure, log it and answer false, while StartPurchase lets it reach the
        // caller.
        online.Bridge.ThrowOn = new InvalidOperationException("no activity");
        Assert.False(NorvikSdkKerno.SignOutAndRestart());
        Assert.False(NorvikSdkKerno.RestartApplication());
        Assert.Contains("[NorvikSDK] signOutAndRestart failed: no activity", online.Log.Errors);
        Assert.Contains("[NorvikSDK] restartApplication failed: no activity", online.Log.Errors);
        Assert.Throws<InvalidOperationException>(() => NorvikSdkKerno.StartPurchase("com.brisko.gp99"));
    }

    /// <summary>
    /// Arguments alternate between name and value. Backslash, quote, newline and carriage return
    /// are escaped, null and booleans are written bare, and 1.5 uses a point.
    /// </summary>
    [Fact]
    public void Json_object_writes_compact_pairs_in_order_with_values_escaped()
    {
        var init = Json.Object("ok", false, "errorCode", "CONFIG_INVALID");
        Assert.Equal("{\"ok\":false,\"errorCode\":\"CONFIG_INVALID\"}", init);
        Assert.Equal(41, init.Length);
        Assert.Equal("{\"a\":null,\"b\":true,\"c\":1.5,\"d\":\"x\\\\y\\\"z\\nw\\r\"}", Json.Object("a", null, "b", true, "c", 1.5, "d", "x\\y\"z\nw\r"));
        Assert.Equal("{}", Json.Object());
    }

    /// <summary>
    /// Text that is not a JSON object yields the defaults, including the source "purchase". A field
    /// that is present but not a string reads as empty: key 7, a null source and an object as
    /// rewardJson all give "". An absent grantId stays null.
    /// </summary>
    [Theory]
    [InlineData("", "", "purchase", "", "", null, null)]
    [InlineData("not json", "", "purchase", "", "", null, null)]
    [InlineData("[1,2]", "", "purchase", "", "", null, null)]
    [InlineData("{\"transactionKey\":\"k1\",\"source\":\"redeem\",\"authorityMode\":\"DIRECT_GAMECENTER\",\"productId\":\"com.brisko.gp99\",\"rewardJson\":\"{}\",\"grantId\":\"g\"}",
        "k1", "redeem", "DIRECT_GAMECENTER", "com.brisko.gp99", "{}", "g")]
    [InlineData("{\"transactionKey\":7,\"source\":null,\"rewardJson\":{\"money\":5}}", "", "", "", "", "", null)]
    public void Purchase_payloads_are_read_tolerantly(string payload, string key, string source, string mode, string product, string? reward, string? grant)
    {
        var result = PurchaseResult.Parse(payload);
        Assert.Equal(key, result.TransactionKey);
        Assert.Equal(source, result.Source);
        Assert.Equal(mode, result.AuthorityMode);
        Assert.Equal(product, result.ProductId);
        Assert.Equal(reward, result.RewardJson);
        Assert.Equal(grant, result.GrantId);
    }

    /// <summary>
    /// The projection is kept as raw JSON text, so the space after the colon survives and the
    /// number 12 becomes "12". An absent projection gives null.
    /// </summary>
    [Fact]
    public void A_purchase_projection_keeps_the_text_of_any_json_value()
    {
        Assert.Equal("{\"money\": 5}", PurchaseResult.Parse("{\"projection\":{\"money\": 5}}").ProjectionJson);
        Assert.Equal("12", PurchaseResult.Parse("{\"projection\":12}").ProjectionJson);
        Assert.Null(PurchaseResult.Parse("{}").ProjectionJson);
    }

    /// <summary>
    /// Returns one scripted answer for both building and migrating, and notes the thread of each
    /// build and apply call so that tests can compare it with their own.
    /// </summary>
    private sealed class ScriptedProvider(string answer) : NorvikSdkSnapshotProvider
    {
        public readonly List<string> Applied = new();
        public readonly List<int> Threads = new();
        /// <summary>
        /// While set, ApplySnapshot throws it after noting the thread and before adding to Applied,
        /// so a failed apply leaves no entry there.
        /// </summary>
        public Exception? Fail;

        public override string BuildSnapshot()
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            return answer;
        }

        public override void ApplySnapshot(string dataJson)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            if (Fail is not null) throw Fail;
            Applied.Add(dataJson);
        }

        public override string MigrateSnapshot(string dataJson) => answer;
    }
}
