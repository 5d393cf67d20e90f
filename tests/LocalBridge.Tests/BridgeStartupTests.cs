/*
 * Checks how the bridge starts, signs in and passes events to the game. Initialisation judges the
 * configuration and answers with an event; bootstrap then signs the account in, settles the legal
 * documents, merges the cloud copy and ends ready or blocked. Facades are thin entry points to one
 * shared service, called by method name, and a listener has to be attached before the call whose
 * answer it should receive. What must survive a restart, such as the remembered account and
 * accepted document versions, is tested by starting again on the same store. Other tests cover
 * event order, misuse and calls made after the service has ended.
 */
using System.Text.Json.Nodes;
using Engine.Platform;
using LocalBridge;

namespace LocalBridge.Tests;

public sealed class BridgeStartupTests
{
    [Fact]
    public void A_usable_configuration_initialises_and_bootstrap_signs_in_merges_and_ends_ready()
    {
        using var f = new BridgeFixture(account: "Ada");
        Assert.True(f.Initialize().Bool("ok"));
        f.Bridge.Call("bootstrap");
        var ready = f.NextOf("BootstrapReady", "BootstrapBlocked");

        Assert.Equal("BootstrapReady", ready.Name);
        // Keeps only four kinds of event, so others may be added without breaking the expected
        // sequence. The two cloud entries in it are MERGING and IDLE, checked separately below.
        var names = f.Listener.SeenNames.Where(n => n is "LoginStateChanged" or "CloudSyncStateChanged" or "BootstrapReady" or "TermsRequired").ToList();
        Assert.Equal(["LoginStateChanged", "TermsRequired", "CloudSyncStateChanged", "CloudSyncStateChanged", "BootstrapReady"], names);
        var login = f.Listener.Seen.First(e => e.Name == "LoginStateChanged");
        Assert.Equal("signed_in", login.Text("state"));
        Assert.Equal(f.Bridge.Call("getUserId"), login.Text("userId"));
        Assert.Equal(["MERGING", "IDLE"], f.Listener.Seen.Where(e => e.Name == "CloudSyncStateChanged").Select(e => e.Text("state")));
        Assert.Equal(true, f.Bridge.Call("isSignedIn"));
        Assert.Equal("Ada", f.Bridge.Call("getDisplayName"));

        // The provider round trip: built, merged, applied, and stored as the account's cloud copy.
        Assert.Equal(1, f.Provider.Builds);
        var applied = Assert.Single(f.Provider.Applied);
        // The snapshot handed back to the provider carries the signed-in user's id as its owner.
        Assert.Equal(login.Text("userId"), JsonNode.Parse(applied)!["owner_user_id"]!.GetValue<string>());
        // The applied, stored and cached snapshots are compared as text, so formatting or property
        // order must not differ between them either.
        Assert.Equal(applied, f.Store.GetCloudCopy(login.Text("userId"))!.Json);
        Assert.Equal(applied, f.Bridge.Call("getCachedRemoteSnapshot"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json {")]
    [InlineData("[1, 2]")]
    public void A_configuration_that_is_missing_or_not_a_json_object_answers_OnInitResult_false(string? config)
    {
        using var f = new BridgeFixture();
        // Uses a facade and listener of its own, so the raw configuration text, including null,
        // reaches initialize unchanged.
        var bridge = f.Service.CreateFacade();
        var listener = new RecordingListener();
        bridge.Call("attachKerno", listener);
        bridge.Call("initialize", null, config);
        var init = listener.Next("OnInitResult");
        Assert.False(init.Bool("ok"));
        Assert.Equal("CONFIG_INVALID", init.Text("errorCode"));
    }

    [Fact]
    public void The_remembered_account_signs_in_again_without_a_name_and_sign_out_forgets_it()
    {
        using var f = new BridgeFixture(account: "Ada");
        var first = f.Boot();
        var user = f.Bridge.Call("getUserId");

        // Takes the name away from the fixture, so only the account remembered in the store can
        // sign in at the next start.
        f.Account = null;
        f.Restart();
        Assert.Equal("BootstrapReady", f.Boot().Name);
        Assert.Equal(user, f.Bridge.Call("getUserId"));
        Assert.DoesNotContain("TermsRequired", f.Listener.SeenNames); // accepted once, not asked again

        Assert.Equal(true, f.Bridge.Call("signOut"));
        Assert.Equal("signed_out", f.Listener.Next("LoginStateChanged").Text("state"));
        Assert.Equal(false, f.Bridge.Call("isSignedIn"));

        // Without a remembered account and without screens nobody can sign in.
        f.Restart();
        var blocked = f.Boot();
        Assert.Equal("BootstrapBlocked", blocked.Name);
        Assert.Equal("LOGIN_UI_UNAVAILABLE", blocked.Text("errorCode"));
        Assert.Equal("BootstrapReady", first.Name);
    }

    [Fact]
    public void A_new_version_of_a_document_is_asked_for_again()
    {
        using var f = new BridgeFixture(account: "Ada");
        // The three starts use versions 1, 1 and 2. The second is silent because version 1 was
        // accepted at the first, and the third asks again because the accepted version no longer
        // matches.
        f.Boot(BridgeFixture.Config(legalVersion: "1"));
        f.Restart();
        f.Boot(BridgeFixture.Config(legalVersion: "1"));
        Assert.DoesNotContain("TermsRequired", f.Listener.SeenNames);
        f.Restart();
        f.Boot(BridgeFixture.Config(legalVersion: "2"));
        Assert.Contains("TermsRequired", f.Listener.SeenNames);
        Assert.Equal("2", f.Store.GetAcceptedVersion((string)f.Bridge.Call("getUserId")!, "terms_of_service"));
    }

    [Fact]
    public void Names_are_data_whatever_they_hold()
    {
        // Mixes SQL quoting with an accented letter, a Chinese character and an emoji made of two
        // UTF-16 units, so a name that is escaped, cut or re-encoded on its way to the store would
        // come back different.
        const string name = "Robert'); DROP TABLE accounts;-- \u00e9\u4e2d\ud83d\ude00";
        using var f = new BridgeFixture(account: name);
        Assert.Equal("BootstrapReady", f.Boot().Name);
        Assert.Equal(name, f.Bridge.Call("getDisplayName"));
        Assert.Equal(name, Assert.Single(f.Store.ListAccounts()).Name);
        // Names are looked up with their case: the same name in capitals finds nobody.
        Assert.Null(f.Store.FindAccountByName(name.ToUpperInvariant()));
    }

    [Fact]
    public void Facades_share_one_service_and_events_go_to_the_newest_listener()
    {
        using var f = new BridgeFixture();
        var listeners = new List<RecordingListener>();
        for (var i = 0; i < 100; i++)
        {
            var bridge = f.Service.CreateFacade();
            var l = new RecordingListener();
            // Attaches before initialising, since the answer goes to the newest listener at the
            // time it is delivered, which may already be a later one than this.
            bridge.Call("attachKerno", l);
            bridge.Call("initialize", null, BridgeFixture.Config());
            listeners.Add(l);
        }
        listeners[^1].Next("OnInitResult");
        f.Settle();
        // Adds up over all listeners because it is not fixed which of them gets which answer, only
        // that 100 calls give 100 answers. Drain also returns events that Next has handed out, so
        // the one awaited above is counted.
        Assert.Equal(100, listeners.Sum(l => l.Drain().Count(e => e.Name == "OnInitResult")));
    }

    [Fact]
    public void An_unknown_method_or_a_wrong_argument_throws_and_a_throwing_listener_does_not_stop_the_events()
    {
        using var f = new BridgeFixture();
        var bridge = f.Service.CreateFacade();
        // Misuse of the facade throws straight to the caller, whereas an unusable configuration is
        // answered through an event.
        Assert.Throws<MissingMethodException>(() => bridge.Call("noSuchMethod"));
        Assert.Throws<ArgumentException>(() => bridge.Call("attachKerno", "not a proxy"));

        var listener = new RecordingListener { OnEvent = e => throw new InvalidOperationException("listener broke") };
        bridge.Call("attachKerno", listener);
        bridge.Call("initialize", null, BridgeFixture.Config());
        // The second answer can only arrive if delivery went on after the listener threw on the
        // first. The differing ok values also show that the answers come in the order of the
        // calls.
        bridge.Call("initialize", null, "nope");
        Assert.True(listener.Next("OnInitResult").Bool("ok"));
        Assert.False(listener.Next("OnInitResult").Bool("ok"));
    }

    [Fact]
    public void Events_keep_their_order_when_delayed()
    {
        using var f = new BridgeFixture();
        // Each event is held back for 20 ms while five are raised in quick succession, so delays
        // that ran independently could let one overtake another.
        f.Initialize(BridgeFixture.Config(faults: """{"eventDelayMs": 20}"""));
        for (var i = 0; i < 5; i++) f.Bridge.Call("requestBootstrapExit", "r" + i);
        var reasons = Enumerable.Range(0, 5).Select(_ => f.Listener.Next("BootstrapExitRequested").Text("reason")).ToList();
        Assert.Equal(["r0", "r1", "r2", "r3", "r4"], reasons);
    }

    [Fact]
    public void Host_calls_and_telemetry_are_recorded()
    {
        using var f = new BridgeFixture();
        f.Boot();
        foreach (var call in new[] { "onHostPause", "onHostResume", "onHostStop", "onHostDestroy" }) f.Bridge.Call(call);
        f.Bridge.Call("trackEvent", "initialize", "{}");
        f.Bridge.Call("trackEvent", "level_won", """{"level":3}""");
        f.Bridge.Call("flushTelemetry");
        // Two events were tracked and the flush reports a count of 2; host calls are not part of
        // it.
        Assert.Equal(2, JsonNode.Parse(f.Listener.Next("TelemetryStateChanged").Payload)!["count"]!.GetValue<int>());
        f.Settle();
        // Host calls are stored per device and read back in the order they were made.
        Assert.Equal(["onHostPause", "onHostResume", "onHostStop", "onHostDestroy"], f.Store.ListHostCalls(f.Service.DeviceId));
        Assert.Equal([("initialize", "{}", true), ("level_won", """{"level":3}""", true)], f.Store.ListTelemetry());
    }

    [Fact]
    public void Without_an_overlay_the_screens_cannot_be_installed()
    {
        using var f = new BridgeFixture();
        f.Initialize();
        // The call answers false rather than throwing, so a game without an overlay can carry on.
        Assert.Equal(false, f.Bridge.Call("installBuiltinUi"));
    }

    [Fact]
    public void A_bootstrap_asked_for_twice_runs_once()
    {
        using var f = new BridgeFixture();
        f.Initialize();
        f.Bridge.Call("bootstrap");
        // Comes without waiting for the first to finish. Settle then gives a second run time to
        // show itself before the ready events are counted.
        f.Bridge.Call("bootstrap");
        f.Listener.Next("BootstrapReady");
        f.Settle();
        Assert.Single(f.Listener.Drain(), e => e.Name == "BootstrapReady");
    }

    [Fact]
    public void Calls_after_the_process_ended_its_bridge_are_dropped_quietly()
    {
        using var f = new BridgeFixture();
        f.Boot();
        f.Service.Dispose();
        // These calls must return without throwing, as a game may still make them while it shuts
        // down, and the exit request must not reach the listener.
        f.Bridge.Call("requestBootstrapExit", "late");
        f.Bridge.Call("markCloudDirty", "late");
        f.Bridge.Call("saveCloudNow", "late");
        Assert.DoesNotContain(f.Listener.Drain(), e => e.Name == "BootstrapExitRequested");
    }
}
