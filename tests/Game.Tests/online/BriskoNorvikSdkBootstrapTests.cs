/*
 * Checks how the start-up of the online services ends, ready or blocked with an error code, and
 * how the bridge's JSON payloads are read. A start-up test adjusts the fake bridge in the
 * OnlineWorld, begins the bootstrap and runs frames until a callback or condition shows the
 * result. Assertions therefore follow RunUntil or Frames. The callbacks feed readyCalls and
 * blockedCodes, which AssertBlocked compares together with the static host state. The location and
 * payload theories call static helpers and start no bootstrap.
 */
using System.Text.Json;
using Brisko.NorvikSdk;
using Brisko.Online;
using Corvel;

namespace Game.Tests.Online;

/// <summary>
/// The tests read and change statics such as NorvikSdkHost and GameLoading; xUnit runs the tests of
/// one collection one after another, so they cannot disturb each other's state.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class BriskoNorvikSdkBootstrapTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests that need another configuration or a second start-up dispose
    /// this world and put a new one here. Dispose then releases whichever is current.
    /// </summary>
    private OnlineWorld online = new();
    private int readyCalls;
    private readonly List<string> blockedCodes = new();

    public void Dispose() => online.Dispose();

    private BriskoNorvikSdkBootstrap Begin()
    {
        var bootstrap = BriskoNorvikSdkBootstrap.EnsureInstance(online.World);
        bootstrap.BeginBootstrap(() => readyCalls++, blockedCodes.Add);
        return bootstrap;
    }

    /// <summary>
    /// Expects code to be the only block reported so far, so a second one fails here too.
    /// readyBefore counts the ready calls made before the block. logged must equal a whole error
    /// line, not part of one; null skips the check for tests that match the log by prefix.
    /// </summary>
    private void AssertBlocked(string code, string? logged, int readyBefore = 0)
    {
        Assert.Equal([code], blockedCodes);
        Assert.Equal(readyBefore, readyCalls);
        Assert.True(NorvikSdkHost.IsBootstrapBlocked);
        Assert.Equal("Online services could not be started. Please restart the game.", GameLoading.LoadingMessage);
        if (logged is not null) Assert.Contains(logged, online.Log.Errors);
    }

    [Fact]
    public void A_bridge_that_signs_in_makes_the_start_up_ready_in_order()
    {
        Begin();
        Assert.True(online.RunUntil(() => readyCalls > 0));

        // The snapshot provider registration is filtered out, so its place is left open, while the
        // other five calls must come in this order with nothing else between them.
        Assert.Equal(["attachKerno", "initialize", "installBuiltinUi", "bootstrap", "trackEvent"],
            online.Bridge.Calls.Select(c => c.Method).Where(m => m != "setSnapshotProvider"));
        var telemetry = Assert.Single(online.Bridge.Calls, c => c.Method == "trackEvent");
        Assert.Equal(["initialize", "{}"], telemetry.Args);
        Assert.True(NorvikSdkHost.IsBootstrapReady);
        Assert.True(NorvikSdkHost.CloudWriteAllowed);
        Assert.Equal("player-1", NorvikSdkHost.GetUserId());
        Assert.True(GameLoading.IsReadyToHide);
        Assert.Empty(online.Log.Errors);
    }

    [Fact]
    public void The_loading_task_completes_on_ready_and_logs_a_block()
    {
        var task = new OnlineBootstrapLoadingTask(online.World);
        task.Activate();
        Assert.True(GameLoading.ManualControlMode);
        Assert.True(online.RunUntil(() => task.IsFinished));
        Assert.Equal(CompleteStatus.Completed, task.Status);

        // The second half needs a start-up from the beginning, so the world is replaced. The
        // scripted events must be swapped before Activate, because the fake sends its whole list
        // when bootstrap is called.
        online.Dispose();
        online = new OnlineWorld();
        online.Bridge.BootstrapEvents.Clear();
        online.Bridge.BootstrapEvents.Add(("BootstrapBlocked", "{\"errorCode\":\"TERMS_DECLINED\"}"));
        var blocked = new OnlineBootstrapLoadingTask(online.World);
        blocked.Activate();
        Assert.True(online.RunUntil(() => NorvikSdkHost.IsBootstrapBlocked));
        online.Frames(30);
        Assert.False(blocked.IsFinished);
        Assert.Contains("OnlineBootstrapLoadingTask: online bootstrap is blocked. errorCode=TERMS_DECLINED", online.Log.Errors);
        Assert.Contains("BriskoNorvikSdkBootstrap: bootstrap blocked. errorCode=TERMS_DECLINED", online.Log.Errors);
    }

    [Fact]
    public void The_start_up_object_registers_the_online_start_up_as_the_only_loading_task()
    {
        var host = new Engine.SceneObject(online.World, "Initializer");
        host.SetActive(false);
        var initializer = host.AddComponent<Initializer>();
        initializer.manualActivation = true;
        host.SetActive(true);
        Assert.IsType<OnlineBootstrapLoadingTask>(Assert.Single(GameLoading.LoadingTasks));
        Initializer.ResetForColdStart();
    }

    [Fact]
    public void A_missing_configuration_blocks_the_start_up()
    {
        online.Dispose();
        online = new OnlineWorld(configJson: null);
        Begin();
        Assert.True(online.RunUntil(() => blockedCodes.Count > 0));
        AssertBlocked("CONFIG_INVALID", null);
        Assert.Single(online.Log.Errors, e => e.StartsWith("BriskoNorvikSdkBootstrap: SDK config could not be loaded. ", StringComparison.Ordinal));
        Assert.Empty(online.Bridge.Calls);
    }

    [Fact]
    public void A_blank_configuration_blocks_the_start_up()
    {
        online.Dispose();
        online = new OnlineWorld(configJson: "  \n");
        Begin();
        Assert.True(online.RunUntil(() => blockedCodes.Count > 0));
        // AssertBlocked compares whole lines, so this also says that no detail follows the prefix
        // for a blank configuration; the missing one above is matched by prefix only.
        AssertBlocked("CONFIG_INVALID", "BriskoNorvikSdkBootstrap: SDK config could not be loaded. ");
    }

    [Fact]
    public void A_bridge_that_cannot_be_created_blocks_the_start_up()
    {
        // Emptying the registry removes the factory that hands out the fake bridge. The block
        // carries the same CONFIG_INVALID code as a bad configuration, and only the log tells them
        // apart.
        online.World.Interop.Clear();
        Begin();
        Assert.True(online.RunUntil(() => blockedCodes.Count > 0));
        AssertBlocked("CONFIG_INVALID", null);
        Assert.Single(online.Log.Errors, e => e.StartsWith("[NorvikSDK] init failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void No_init_result_within_the_limit_blocks_and_a_late_one_changes_only_the_init_fields()
    {
        // A null payload makes the fake record initialize without answering, so only the timeout
        // can end the wait. The limit has to be set between EnsureInstance and BeginBootstrap,
        // which is why Begin is not used.
        online.Bridge.InitResultPayload = null;
        var bootstrap = BriskoNorvikSdkBootstrap.EnsureInstance(online.World);
        bootstrap.initResultTimeout = 0.5;
        bootstrap.BeginBootstrap(() => readyCalls++, blockedCodes.Add);
        Assert.True(online.RunUntil(() => blockedCodes.Count > 0));
        AssertBlocked("CONFIG_INVALID", "BriskoNorvikSdkBootstrap: OnInitResult was never delivered.");

        // The late success sets InitSucceeded but must not resume the start-up: the built-in
        // screens stay uninstalled and no second code is reported.
        online.Bridge.Send("OnInitResult", "{\"ok\":true}");
        online.Frames(5);
        Assert.True(bootstrap.InitSucceeded);
        Assert.Equal(0, online.Bridge.CallCount("installBuiltinUi"));
        Assert.Single(blockedCodes);
    }

    /// <summary>
    /// Only the JSON literal true counts as ok. In the first row ok is a string and the error code
    /// is empty, so the code falls back to CONFIG_INVALID; the second keeps the code it was sent;
    /// the third has an array as root, with no field to read, and falls back too.
    /// </summary>
    [Theory]
    [InlineData("{\"ok\":\"true\",\"errorCode\":\"\"}", "CONFIG_INVALID")]
    [InlineData("{\"ok\":false,\"errorCode\":\"STORE_UNAVAILABLE\"}", "STORE_UNAVAILABLE")]
    [InlineData("[true]", "CONFIG_INVALID")]
    public void An_init_result_that_is_not_ok_blocks_with_its_code(string payload, string code)
    {
        online.Bridge.InitResultPayload = payload;
        Begin();
        Assert.True(online.RunUntil(() => blockedCodes.Count > 0));
        AssertBlocked(code, null);
        Assert.Single(online.Log.Errors, e => e.StartsWith("BriskoNorvikSdkBootstrap: SDK initialization failed. errorCode=", StringComparison.Ordinal));
    }

    [Fact]
    public void Built_in_screens_that_cannot_be_installed_block_the_start_up()
    {
        online.Bridge.InstallBuiltinUiResult = false;
        Begin();
        Assert.True(online.RunUntil(() => blockedCodes.Count > 0));
        AssertBlocked("UI_CREATE_FAILED", "BriskoNorvikSdkBootstrap: built-in UI could not be installed; startup is blocked.");
        Assert.Equal(0, online.Bridge.CallCount("bootstrap"));
    }

    [Fact]
    public void A_second_ready_does_nothing_and_a_block_after_ready_still_blocks()
    {
        Begin();
        Assert.True(online.RunUntil(() => readyCalls > 0));
        online.Bridge.Send("BootstrapReady", "{}");
        online.Frames(2);
        Assert.Equal(1, readyCalls);
        Assert.Equal(1, online.Bridge.CallCount("trackEvent"));

        online.Bridge.Send("BootstrapBlocked", "{\"errorCode\":\"ACCOUNT_DISABLED\"}");
        online.Frames(2);
        AssertBlocked("ACCOUNT_DISABLED", "BriskoNorvikSdkBootstrap: bootstrap blocked. errorCode=ACCOUNT_DISABLED", readyBefore: 1);
        Assert.False(NorvikSdkHost.CloudWriteAllowed);
    }

    [Fact]
    public void Purchase_busy_follows_the_payment_events_and_unknown_events_are_ignored_silently()
    {
        Begin();
        Assert.True(online.RunUntil(() => readyCalls > 0));
        var seen = new List<bool>();
        NorvikSdkHost.PurchaseBusyChanged += seen.Add;
        foreach (var (e, p) in new[]
                 {
                     ("PurchaseStarted", "{}"), ("PaymentUiStateChanged", "{\"visible\":false}"), ("PurchasePending", "{}"),
                     ("PaymentUiStateChanged", "{\"visible\":true}"), ("PurchaseFinished", "{}"), ("SomethingNew", "{}"), ("", "{}"),
                 })
        {
            online.Bridge.Send(e, p);
        }
        online.Frames(1);
        // Seven events give five reports. Started raises the flag, the hidden payment screen
        // lowers it, pending raises it, the visible screen reports true again although nothing
        // changed, and finished lowers it. The unknown and the empty event name add nothing.
        Assert.Equal([true, false, true, true, false], seen);
        Assert.Empty(online.Log.Errors);
        Assert.Empty(online.Log.Warnings);
    }

    [Fact]
    public void A_second_bootstrap_component_removes_itself()
    {
        var first = BriskoNorvikSdkBootstrap.EnsureInstance(online.World);
        var other = new Engine.SceneObject(online.World, "Another");
        other.AddComponent<BriskoNorvikSdkBootstrap>();
        online.Frames(1);
        Assert.True(other.IsDestroyed);
        Assert.Same(first, BriskoNorvikSdkBootstrap.Instance);
        Assert.Same(first, BriskoNorvikSdkBootstrap.EnsureInstance(online.World));
    }

    [Theory]
    [InlineData("/opt/game/content/StreamingAssets", "file:///opt/game/content/StreamingAssets/config/nvsdk_direct_config.json")]
    [InlineData("C:\\Game\\StreamingAssets", "file://C:/Game/StreamingAssets/config/nvsdk_direct_config.json")]
    [InlineData("jar:file:///base.apk!/assets", "jar:file:///base.apk!/assets/config/nvsdk_direct_config.json")]
    public void The_configuration_location_is_a_url(string assets, string expected) =>
        Assert.Equal(expected, BriskoNorvikSdkBootstrap.ConfigLocation(assets));

    [Theory]
    [InlineData("{\"ok\":true}", "ok", true)]
    [InlineData("{\"ok\":\"true\"}", "ok", false)]
    [InlineData("{\"ok\":1}", "ok", false)]
    [InlineData("[{\"ok\":true}]", "ok", false)]
    [InlineData("not json", "ok", false)]
    [InlineData("", "ok", false)]
    [InlineData(null, "ok", false)]
    public void ReadBool_is_true_only_for_the_literal_true(string? payload, string field, bool expected) =>
        Assert.Equal(expected, BriskoNorvikSdkBootstrap.ReadBool(payload, field));

    /// <summary>
    /// A missing field, null, an array as root and cut-off JSON give an empty string. The number
    /// comes back as its text, 12, and the object as indented JSON, whose line breaks are
    /// normalised so the comparison holds on each platform.
    /// </summary>
    [Theory]
    [InlineData("{\"userId\":\"u-1\"}", "u-1")]
    [InlineData("{\"userId\":null}", "")]
    [InlineData("{}", "")]
    [InlineData("[\"u-1\"]", "")]
    [InlineData("{\"userId\":", "")]
    [InlineData("{\"userId\":12}", "12")]
    [InlineData("{\"userId\":{\"a\":1}}", "{\n  \"a\": 1\n}")]
    public void ReadString_reads_strings_and_writes_other_values_out(string payload, string expected) =>
        Assert.Equal(expected, BriskoNorvikSdkBootstrap.ReadString(payload, "userId").Replace("\r\n", "\n"));

    [Fact]
    public void ReadRaw_gives_the_same_text_for_an_embedded_reward_and_a_compact_string_of_it()
    {
        // The embedded object has a space after its comma and is written out compactly; the quoted
        // one is a string whose content is already compact. Both give the same text, so a caller
        // need not know which form arrived.
        var embedded = BriskoNorvikSdkBootstrap.ParsePayload("{\"rewardJson\":{\"money\":500, \"items\":[1,2]}}");
        var quoted = BriskoNorvikSdkBootstrap.ParsePayload("{\"rewardJson\":\"{\\\"money\\\":500,\\\"items\\\":[1,2]}\"}");
        Assert.Equal("{\"money\":500,\"items\":[1,2]}", BriskoNorvikSdkBootstrap.ReadRaw(embedded, "rewardJson"));
        Assert.Equal(BriskoNorvikSdkBootstrap.ReadRaw(embedded, "rewardJson"), BriskoNorvikSdkBootstrap.ReadRaw(quoted, "rewardJson"));
        Assert.Null(BriskoNorvikSdkBootstrap.ReadRaw(BriskoNorvikSdkBootstrap.ParsePayload("{\"rewardJson\":null}"), "rewardJson"));
        Assert.Null(BriskoNorvikSdkBootstrap.ReadRaw(null, "rewardJson"));
        // Five thousand unclosed brackets are both incomplete and very deeply nested; parsing must
        // give null instead of throwing.
        Assert.Null(BriskoNorvikSdkBootstrap.ParsePayload(new string('[', 5000)));
    }

    [Fact]
    public void Focus_and_pause_reach_the_bridge_alternating_and_the_stop_waits_for_the_cloud_gate()
    {
        Begin();
        Assert.True(online.RunUntil(() => online.Bridge.CallCount("initialize") > 0)); // before the first merge: the gate is closed
        // Losing focus and being paused are two notices of one trip to the background, so together
        // they must give one onHostPause. The stop is skipped and logged while the cloud gate is
        // closed.
        online.World.Application.NotifyFocus(false);
        online.World.Application.NotifyPause(true);
        online.Frames(1);
        Assert.Equal(1, online.Bridge.CallCount("onHostPause"));
        Assert.Equal(0, online.Bridge.CallCount("onHostStop"));
        Assert.Contains("[NorvikSDK cloud] skipping OnHostStop('background'): the first cloud sync has not finished yet.",
            online.Log.Messages(Engine.Diagnostics.LogLevel.Info));

        online.World.Application.NotifyPause(false);
        online.World.Application.NotifyFocus(true);
        Assert.True(online.RunUntil(() => readyCalls > 0));
        Assert.Equal(1, online.Bridge.CallCount("onHostResume"));

        online.World.Application.NotifyFocus(false);
        online.World.Application.NotifyPause(true);
        online.Frames(1);
        online.World.Application.NotifyQuitting();
        // The second trip adds one pause, and quitting while already paused adds none. Both stops
        // fall in this part, because the gate is open once the start-up is ready.
        Assert.Equal(2, online.Bridge.CallCount("onHostPause"));
        Assert.Equal(2, online.Bridge.CallCount("onHostStop"));
        Assert.Equal(1, online.Bridge.CallCount("onHostDestroy"));
    }
}
