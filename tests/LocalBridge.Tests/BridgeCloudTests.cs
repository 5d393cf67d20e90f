/*
 * Tests how the bridge merges the game's snapshot with the cloud copy in its store, and when it
 * writes that copy. Most tests boot a BridgeFixture, plant a copy in the store or a snapshot in
 * the provider, trigger a sync by a restart or a bridge call, and then read what the provider was
 * given, what the store holds and which events came. A copy's revision number serves to count
 * writes. The last test calls the merge directly on two JSON texts.
 */
using System.Text.Json.Nodes;
using LocalBridge;

namespace LocalBridge.Tests;

public sealed class BridgeCloudTests
{
    /// <summary>
    /// Needs a booted bridge, as the id belongs to the signed-in account.
    /// </summary>
    private static string UserOf(BridgeFixture f) => (string)f.Bridge.Call("getUserId")!;

    [Fact]
    public void The_first_merge_takes_the_best_of_both_copies_and_writes_it_into_the_game()
    {
        using var f = new BridgeFixture();
        f.Boot();
        var user = UserOf(f);
        // Another device left a copy: a higher level, an older wallet, its own handled keys and skins.
        f.Store.UpdateCloudCopy(user, _ => (2, TestProvider.Snapshot(level: 7, money: 999, savedAt: 50, owner: user, transactions: ["t1"], redeems: ["r1"], damage: 4, skins: ["red"])), 0);
        // The local side has the newer wallet but the lower level, so neither copy can win as a
        // whole.
        f.Provider.Local = TestProvider.Snapshot(level: 3, money: 120, savedAt: 300, owner: user, transactions: ["t2", "t1"], damage: 2, skins: ["blue"]);

        f.Restart();
        f.Boot();
        // The last one is taken because the first boot applied a snapshot as well.
        var merged = JsonNode.Parse(f.Provider.Applied.Last())!;
        Assert.Equal(7, merged["level"]!.GetValue<int>());
        // The wallet with the later saved_at wins whole: 300 beats 50, so money is 120 although
        // the other copy has 999. Level and upgrades take the higher value instead.
        Assert.Equal(120, merged["wallet"]!["money"]!.GetValue<int>());
        Assert.Equal(300, merged["wallet"]!["saved_at"]!.GetValue<long>());
        Assert.Equal(4, merged["upgrades"]!["Damage"]!.GetValue<int>());
        // The key lists are joined without duplicates and come out sorted: t2, t1 and t1 give t1,
        // t2.
        Assert.Equal(["t1", "t2"], merged["processed_transactions"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal(["r1"], merged["processed_redeems"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal(["blue", "red"], merged["unlocked_skin_ids"]!.AsArray().Select(n => n!.GetValue<string>()));
        // The first boot wrote revision 1, the planted copy is 2 and the merge is 3.
        Assert.Equal(3, f.Store.GetCloudCopy(user)!.Revision);
    }

    [Fact]
    public void A_schema_1_copy_is_migrated_by_the_game_before_the_merge()
    {
        using var f = new BridgeFixture();
        f.Boot();
        var user = UserOf(f);
        // The old form keeps money and saved_at at the top level; the provider's migrateSnapshot
        // moves them into the wallet.
        f.Store.UpdateCloudCopy(user, _ => (1, """{"schema_version":1,"owner_user_id":"","level":5,"money":50,"saved_at":900}"""), 0);
        f.Restart();
        f.Boot();
        Assert.Single(f.Provider.Migrated);
        Assert.Equal(2, f.Provider.Applied.Count);
        var merged = JsonNode.Parse(f.Provider.Applied.Last())!;
        // The migrated wallet wins by its time, 900 against the provider's starting 100, so 50
        // replaces 10.
        Assert.Equal(50, merged["wallet"]!["money"]!.GetValue<int>());
        Assert.Equal(5, merged["level"]!.GetValue<int>());
        Assert.Equal(2, f.Store.GetCloudCopy(user)!.Schema);
    }

    [Theory]
    [InlineData("buildSnapshot", "SNAPSHOT_BUILD_FAILED")]
    [InlineData("applySnapshot", "SNAPSHOT_APPLY_FAILED")]
    public void A_provider_that_throws_is_reported_and_start_up_goes_on(string method, string code)
    {
        using var f = new BridgeFixture();
        // ThrowMethod limits the exception to one provider call, so each case fails at its own
        // step and gets its own error code.
        f.Provider.ThrowOn = new InvalidOperationException("Kerno main-thread dispatch failed.", new FormatException("bad"));
        f.Provider.ThrowMethod = method;
        Assert.Equal("BootstrapReady", f.Boot().Name);
        var error = f.Listener.Seen.Last(e => e.Name == "CloudSyncStateChanged");
        Assert.Equal("ERROR", error.Text("state"));
        Assert.Equal(code, error.Text("errorCode"));
        // Holds for a failed apply too, so the copy may be stored only after the game has taken
        // the snapshot.
        Assert.Null(f.Store.GetCloudCopy(UserOf(f)));
    }

    /// <summary>
    /// The two cases reach the same error code by different ways: in the first the provider throws
    /// with a timeout message, in the second the bridge's own fault setting causes it.
    /// </summary>
    [Theory]
    [InlineData(null, "Kerno main-thread snapshot build timed out.")]
    [InlineData("build", null)]
    public void A_snapshot_call_that_times_out_is_reported_as_a_time_out(string? fault, string? message)
    {
        using var f = new BridgeFixture();
        if (message is not null) f.Provider.ThrowOn = new InvalidOperationException(message);
        f.Service.Faults.SnapshotTimeout = fault;
        Assert.Equal("BootstrapReady", f.Boot().Name);
        Assert.Equal("SNAPSHOT_TIMEOUT", f.Listener.Seen.Last(e => e.Name == "CloudSyncStateChanged").Text("errorCode"));
        // The provider throws before it counts a build, and under the fault its build is not
        // reached, so both cases give 0.
        Assert.Equal(0, f.Provider.Builds);
    }

    [Fact]
    public void Dirty_is_reported_once_and_saving_or_going_to_the_background_writes_the_copy()
    {
        using var f = new BridgeFixture();
        f.Boot();
        var user = UserOf(f);
        var revision = f.Store.GetCloudCopy(user)!.Revision;

        f.Bridge.Call("markCloudDirty", "local_save");
        // A second DIRTY event would be the next one taken below, where IDLE is expected, and fail
        // the test.
        f.Bridge.Call("markCloudDirty", "local_save");
        Assert.Equal("DIRTY", f.Listener.Next("CloudSyncStateChanged").Text("state"));
        f.Provider.Local = TestProvider.Snapshot(level: 4, money: 30, savedAt: 500, owner: user);
        f.Bridge.Call("onHostStop");
        Assert.Equal("IDLE", f.Listener.Next("CloudSyncStateChanged").Text("state"));
        Assert.Equal(revision + 1, f.Store.GetCloudCopy(user)!.Revision);
        Assert.Equal(4, JsonNode.Parse(f.Store.GetCloudCopy(user)!.Json)!["level"]!.GetValue<int>());

        // Not dirty: going to the background writes nothing.
        f.Bridge.Call("onHostStop");
        // No event is expected here, so the test waits for the bridge to be idle before it reads
        // the revision.
        f.Settle();
        Assert.Equal(revision + 1, f.Store.GetCloudCopy(user)!.Revision);

        // An explicit save writes even though nothing is marked dirty, hence the second step in
        // the revision.
        f.Bridge.Call("saveCloudNow", "purchase_result");
        Assert.Equal("IDLE", f.Listener.Next("CloudSyncStateChanged").Text("state"));
        Assert.Equal(revision + 2, f.Store.GetCloudCopy(user)!.Revision);
        Assert.Equal(f.Store.GetCloudCopy(user)!.Json, f.Bridge.Call("getCachedRemoteSnapshot"));
    }

    [Fact]
    public void Two_devices_sharing_one_store_merge_into_one_copy()
    {
        using var first = new BridgeFixture(account: "Ada");
        first.Boot();
        var user = UserOf(first);
        first.Provider.Local = TestProvider.Snapshot(level: 9, money: 700, savedAt: 1000, owner: user, transactions: ["t1"]);
        first.Bridge.Call("saveCloudNow", "level_complete");
        first.Listener.Next("CloudSyncStateChanged");
        // The first device closes the store before the second opens it. The fixture disposes the
        // service again at the end, so Dispose must bear a second call.
        first.Service.Dispose();

        // The second device has its own data directory and uses the first one's store.
        var secondDir = Path.Combine(first.Directory, "second");
        // Declared after the fixture and so disposed before it, which closes the store before the
        // fixture deletes the directory that holds both devices.
        using var shared = new BridgeService(new BridgeSettings { StorePath = first.StorePath, DeviceDirectory = secondDir, Account = "Ada" });
        var bridge = shared.CreateFacade();
        var listener = new RecordingListener();
        // A fresh device with nothing of worth, so level 9 and money 700 can only come from the
        // store.
        var provider = new TestProvider { Local = TestProvider.Snapshot(level: 1, money: 0, savedAt: 0) };
        bridge.Call("attachKerno", listener);
        bridge.Call("initialize", null, BridgeFixture.Config());
        bridge.Call("installBuiltinUi");
        bridge.Call("setSnapshotProvider", provider);
        bridge.Call("bootstrap");
        listener.Next("BootstrapReady");
        var applied = JsonNode.Parse(provider.Applied.Single())!;
        Assert.Equal(9, applied["level"]!.GetValue<int>());
        Assert.Equal(700, applied["wallet"]!["money"]!.GetValue<int>());
        Assert.Equal(user, bridge.Call("getUserId"));
    }

    [Fact]
    public void Merge_tolerates_odd_values_and_keeps_the_member_order()
    {
        // Covers each odd value: the text "12" counts as 12 and beats 2.7, the unreadable Damage
        // gives way to the other side's, which is capped at 100000, and Extra is kept though only
        // one side has it. Null, empty and repeated keys are dropped.
        var merged = SnapshotMerge.Merge(
            """{"schema_version":2,"level":"12","wallet":{"saved_at":5,"money":-4},"upgrades":{"Damage":"x","Extra":3},"processed_transactions":[null,"a","a",""]}""",
            """{"schema_version":2,"level":2.7,"wallet":{"saved_at":5,"money":40},"upgrades":{"Damage":999999999}}""",
            "u-1");
        // Compared as text, so the order of the members is checked too, and members missing on
        // both sides must appear empty.
        Assert.Equal(
            """{"schema_version":2,"owner_user_id":"u-1","level":12,"wallet":{"saved_at":5,"money":40},"upgrades":{"Damage":100000,"Extra":3},"unlocked_skin_ids":[],"selected_skin_id":"","processed_transactions":["a"],"processed_redeems":[]}""",
            merged);
        // Valid JSON that is not an object is refused and not treated as an empty snapshot.
        Assert.Throws<FormatException>(() => SnapshotMerge.Merge("[1]", "{}", "u"));
    }
}
