/*
 * Takes NorvikSdkSnapshotAdapter through both directions: building a JSON snapshot from local
 * progress, and migrating, validating and applying one that comes from the cloud. Apply parses and
 * validates before it writes, then spreads the content over level, money, upgrades, skins and the
 * transaction ledger, and saves. The ledger belongs to one user, so tests that record keys load it
 * for that user first. The last test goes through NorvikSdkSnapshotProvider, which puts the silent
 * section and the error log around the adapter.
 */
using System.Text.Json;
using Brisko.NorvikSdk;
using Corvel;
using Engine.Diagnostics;

namespace Game.Tests.Online.Cloud;

/// <summary>
/// Shares the collection of the other tests on static services, so xUnit runs them one after
/// another.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class NorvikSdkSnapshotAdapterTests : IDisposable
{
    private readonly CloudWorld w = new();
    private readonly NorvikSdkSnapshotAdapter adapter = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Read anew at each use, so no test holds on to an instance from before a reset of the
    /// statics.
    /// </summary>
    private static NorvikSdkTransactionLedger Ledger => NorvikSdkTransactionLedger.Instance;

    /// <summary>
    /// The extra members are inserted before the closing brace of the root object, so a non-empty
    /// argument has to begin with a comma. Without one the result is a small valid document with
    /// level 4 and money 250, stamped 1000.
    /// </summary>
    private static string Valid(string members = "") =>
        "{\"schema_version\":2,\"owner_user_id\":\"player-1\",\"level\":4,\"wallet\":{\"saved_at\":1000,\"money\":250}" + members + "}";

    [Fact]
    public void Build_writes_every_member_in_order_from_the_local_progress()
    {
        CloudWorld.LevelRecord.levelNumber = 7;
        CurrencyController.Set(CurrencyType.Money, 321);
        CloudWorld.UpgradeRecord("Damage").upgradeLevel = 3;
        // A negative level is written as 0, so the snapshot does not break the adapter's own
        // validation rule.
        CloudWorld.UpgradeRecord("PlayerHealth").upgradeLevel = -2;
        var skins = w.Skins("cap", "beret", "crown");
        skins.UnlockSkin("crown", select: true);
        // Must come before the two records, which belong to the ledger of the loaded user.
        Ledger.EnsureLoaded("player-1");
        Ledger.RecordTransaction("order-1");
        Ledger.RecordRedeem("code-1");

        // Compares the whole text, so member order, spacing and the list of unlocked skins are
        // fixed too; "beret" was never unlocked and is absent.
        Assert.Equal(
            "{\"schema_version\":2,\"owner_user_id\":\"player-1\",\"level\":7,\"wallet\":{\"saved_at\":" + w.NowSeconds + ",\"money\":321}," +
            "\"upgrades\":{\"Damage\":3,\"FireRate\":0,\"PlayerHealth\":0},\"unlocked_skin_ids\":[\"cap\",\"crown\"],\"selected_skin_id\":\"crown\"," +
            "\"processed_transactions\":[\"order-1\"],\"processed_redeems\":[\"code-1\"]}",
            adapter.BuildSnapshotJson());
    }

    [Fact]
    public void Build_without_a_loaded_store_or_a_wallet_gives_zeros_and_the_store_logs_its_error()
    {
        // Starts without a currency controller and then unloads the store, so neither source of
        // numbers is available and the build has to fall back to zeros.
        w.Restart(wallet: false);
        SaveController.DiscardRuntimeState();
        var snapshot = adapter.Build();
        Assert.Equal(0, snapshot.Level);
        Assert.Equal(0, snapshot.WalletMoney);
        Assert.All(snapshot.Upgrades, u => Assert.Equal(0, u.Value));
        // Assert.All passes on an empty list, so this check proves that the three upgrades are
        // really there, in this order.
        Assert.Equal(["Damage", "FireRate", "PlayerHealth"], snapshot.Upgrades.Select(u => u.Key));
        Assert.Contains("Save controller has not been initialized", w.Log.Errors);
    }

    [Fact]
    public void A_schema_1_document_moves_money_and_time_stamp_into_the_wallet()
    {
        // The version changes in place, while money and saved_at leave the root for a new wallet
        // object at the end.
        Assert.Equal("{\"schema_version\":2,\"level\":3,\"wallet\":{\"money\":50,\"saved_at\":7}}",
            adapter.MigrateSnapshotJson("{\"schema_version\":1,\"money\":50,\"level\":3,\"saved_at\":7}"));
        // An existing wallet is kept with its other members, but the root money wins: 50 replaces
        // 1.
        Assert.Equal("{\"schema_version\":2,\"wallet\":{\"note\":\"x\",\"money\":50}}",
            adapter.MigrateSnapshotJson("{\"schema_version\":1,\"wallet\":{\"note\":\"x\",\"money\":1},\"money\":50}"));
        // The current schema comes back as it was. An empty object passes here as well, though
        // Validate refuses it for its missing version.
        Assert.Equal("{\"schema_version\":2,\"wallet\":{\"money\":5}}", adapter.MigrateSnapshotJson("{\"schema_version\":2,\"wallet\":{\"money\":5}}"));
        Assert.Equal("{}", adapter.MigrateSnapshotJson("{ }"));
    }

    /// <summary>
    /// A document that has members but no schema_version is reported as version -1, unlike the
    /// empty object above.
    /// </summary>
    [Theory]
    [InlineData("", "Snapshot migration received an empty value.")]
    [InlineData("  ", "Snapshot migration received an empty value.")]
    [InlineData("{\"level\":1}", "Unsupported snapshot schema_version -1.")]
    [InlineData("{\"schema_version\":3}", "Unsupported snapshot schema_version 3.")]
    public void Migration_refuses_empty_text_and_unknown_schemas(string json, string message)
    {
        Assert.Equal(message, Assert.Throws<NorvikSdkSnapshotException>(() => adapter.MigrateSnapshotJson(json)).Message);
    }

    /// <summary>
    /// The cases also fix the order of the checks. A level of -1e30 is far outside the integer
    /// range but is called negative, so the sign is tested before the range. FireRate is reported
    /// ahead of Damage because upgrades are read in document order, and names the game does not
    /// know, such as Speed, are checked too.
    /// </summary>
    [Theory]
    [InlineData("{}", "missing or invalid schema_version")]
    [InlineData("{\"schema_version\":0}", "missing or invalid schema_version")]
    [InlineData("{\"schema_version\":\"two\"}", "missing or invalid schema_version")]
    [InlineData("{\"schema_version\":3}", "snapshot schema_version 3 is newer than this build supports (2)")]
    [InlineData("{\"schema_version\":2,\"owner_user_id\":\"mallory\"}", "snapshot owner_user_id does not match the signed-in user")]
    [InlineData("{\"schema_version\":2,\"level\":-1}", "negative level")]
    [InlineData("{\"schema_version\":2,\"level\":-1e30}", "negative level")]
    [InlineData("{\"schema_version\":2,\"level\":3000000000}", "out of range level")]
    [InlineData("{\"schema_version\":2,\"wallet\":{\"money\":-5}}", "negative wallet.money")]
    [InlineData("{\"schema_version\":2,\"wallet\":{\"money\":1e300}}", "out of range wallet.money")]
    [InlineData("{\"schema_version\":2,\"wallet\":{\"money\":1,\"saved_at\":-1}}", "negative wallet.saved_at")]
    [InlineData("{\"schema_version\":2,\"wallet\":{\"saved_at\":1e19}}", "out of range wallet.saved_at")]
    [InlineData("{\"schema_version\":2,\"upgrades\":{\"Damage\":\"3\"}}", "non numeric upgrade level at upgrades.Damage")]
    [InlineData("{\"schema_version\":2,\"upgrades\":{\"Damage\":1,\"Speed\":{}}}", "non numeric upgrade level at upgrades.Speed")]
    [InlineData("{\"schema_version\":2,\"upgrades\":{\"FireRate\":100001,\"Damage\":\"x\"}}", "out of range upgrade level at upgrades.FireRate")]
    [InlineData("{\"schema_version\":2,\"upgrades\":{\"Damage\":-1}}", "out of range upgrade level at upgrades.Damage")]
    public void A_snapshot_that_breaks_a_rule_is_refused_with_the_first_reason(string json, string reason)
    {
        // The element passed to Validate reads from this document, so it must not be disposed
        // before the check is done.
        using var document = JsonDocument.Parse(json);
        Assert.Equal(reason, NorvikSdkSnapshotAdapter.Validate(document.RootElement, "player-1"));
    }

    /// <summary>
    /// The upper limit of an upgrade level is inclusive: 100000 passes, 100001 is refused above.
    /// The owner is not compared when the snapshot's owner or the signed-in user is empty. A
    /// wallet, an upgrades member or a level of the wrong type is tolerated, unlike a single
    /// upgrade level that is not a number.
    /// </summary>
    [Theory]
    [InlineData("{\"schema_version\":2,\"owner_user_id\":\"\",\"upgrades\":{\"Damage\":100000}}", "player-1")]
    [InlineData("{\"schema_version\":2,\"owner_user_id\":\"anyone\"}", "")]
    [InlineData("{\"schema_version\":1,\"wallet\":\"not an object\",\"upgrades\":[1]}", "player-1")]
    [InlineData("{\"schema_version\":2,\"level\":\"abc\",\"unknown\":[[[]]]}", "player-1")]
    public void A_snapshot_within_the_rules_passes(string json, string user)
    {
        using var document = JsonDocument.Parse(json);
        Assert.Null(NorvikSdkSnapshotAdapter.Validate(document.RootElement, user));
    }

    [Fact]
    public void Apply_writes_level_money_upgrades_skins_and_ledger_then_saves()
    {
        var skins = w.Skins("cap", "beret", "crown");
        Ledger.EnsureLoaded("player-1");
        // A local key recorded beforehand shows that the ledger is merged and not replaced.
        Ledger.RecordTransaction("local-order");
        var refreshed = 0;
        OnlineUiRefresh.CurrencyChanged += () => refreshed++;

        // The unlocked ids hold an empty entry and a duplicate, which are dropped: "beret" and
        // "ghost" remain, the 2 in the log line. "ghost" is counted there although the catalogue
        // lacks it, and it yields a warning instead of a failure.
        adapter.Apply(Valid(",\"upgrades\":{\"Damage\":2,\"FireRate\":5.5,\"Speed\":9},\"unlocked_skin_ids\":[\"beret\",\"\",\"beret\",\"ghost\"]," +
            "\"selected_skin_id\":\"beret\",\"processed_transactions\":[\"order-1\"],\"processed_redeems\":[\"code-1\"]"));

        Assert.Equal(4, CloudWorld.LevelRecord.levelNumber);
        Assert.Equal(250, CloudWorld.Money);
        // 5.5 is rounded to 6, and PlayerHealth, missing from the snapshot, becomes 0.
        Assert.Equal([2, 6, 0], new[] { "Damage", "FireRate", "PlayerHealth" }.Select(t => CloudWorld.UpgradeRecord(t).upgradeLevel));
        Assert.True(skins.IsSkinUnlocked("beret"));
        Assert.True(skins.IsSkinSelected("beret"));
        Assert.Equal(["local-order", "order-1"], Ledger.ProcessedTransactions);
        Assert.Equal(["code-1"], Ledger.ProcessedRedeems);
        // Several values changed, yet the currency display is told to refresh a single time.
        Assert.Equal(1, refreshed);
        Assert.Contains("[NorvikSDK cloud] apply. local wallet=0 merged wallet=1000 money=250 level=4 upgrades={\"Damage\":2,\"FireRate\":5.5,\"Speed\":9} unlockedSkins=2 transactions=1 redeems=1",
            w.Log.Messages(LogLevel.Info));
        Assert.Contains("[NorvikSDK cloud] wallet applied. money 0 -> 250 (merged wallet.saved_at=1000)", w.Log.Messages(LogLevel.Info));
        Assert.Contains("[NorvikSDK cloud] skin id from the cloud snapshot is unknown to this build: ghost", w.Log.Warnings);
        // Restores the record from the global save by the hash of its name, so it checks what the
        // save stored and not the live object read above.
        Assert.Equal(4, SaveController.GetGlobalSave().Find(SaveNameHash.Hash("Level Number Save"))!.Restore<LevelNumberSave>().levelNumber);
    }

    [Fact]
    public void Apply_of_the_current_money_leaves_the_wallet_alone_and_a_missing_upgrades_object_zeroes_them()
    {
        CurrencyController.Set(CurrencyType.Money, 250);
        CloudWorld.UpgradeRecord("FireRate").upgradeLevel = 4;
        var changes = 0;
        // Subscribed after the balance was set to 250, so the counter sees changes made by Apply
        // and not the preparation.
        CurrencyController.SubscribeGlobalCallback((_, _) => changes++);

        adapter.Apply(Valid());

        Assert.Equal(0, changes);
        Assert.DoesNotContain(w.Log.Messages(LogLevel.Info), m => m.StartsWith("[NorvikSDK cloud] wallet applied.", StringComparison.Ordinal));
        // Upgrades are overwritten, not merged: without an upgrades object the local level 4 drops
        // to 0.
        Assert.Equal(0, CloudWorld.UpgradeRecord("FireRate").upgradeLevel);
    }

    [Fact]
    public void Merged_keys_arriving_before_the_start_up_loads_the_ledger_go_to_the_signed_in_account()
    {
        // The bridge's first merge runs during the start-up, before the ledger is made current for the user.
        adapter.Apply(Valid(",\"processed_transactions\":[\"order-1\"]"));

        NorvikSdkTransactionLedger.Instance.EnsureLoaded("player-1");
        Assert.True(Ledger.ContainsTransaction("order-1"));
        // The bare prefix, with no user id behind it, must not have been used as a key.
        Assert.False(w.World.Prefs.HasKey("brisko.nvsdk.ledger."));
    }

    [Fact]
    public void Merged_keys_arriving_before_the_host_knows_the_user_go_to_the_snapshots_owner()
    {
        // With no signed-in user the owner check is skipped, and owner_user_id of the snapshot
        // decides whose ledger receives the key.
        NorvikSdkHost.SetUserId("");
        adapter.Apply(Valid(",\"processed_redeems\":[\"code-1\"]"));

        NorvikSdkHost.SetUserId("player-1");
        NorvikSdkTransactionLedger.Instance.EnsureLoaded("player-1");
        Assert.True(Ledger.ContainsRedeem("code-1"));
        Assert.False(w.World.Prefs.HasKey("brisko.nvsdk.ledger."));
    }

    /// <summary>
    /// "[2]" is well-formed JSON, but its root is not an object, so it gets the same message as
    /// broken text. The foreign snapshot carries level 9 while the local level must stay 2, which
    /// shows that nothing is written before validation has passed.
    /// </summary>
    [Theory]
    [InlineData("", "The merged snapshot is empty.")]
    [InlineData("{\"schema_version\":", "The merged snapshot is not valid JSON.")]
    [InlineData("[2]", "The merged snapshot is not valid JSON.")]
    [InlineData("{}", "The merged snapshot was rejected: missing or invalid schema_version")]
    [InlineData("{\"schema_version\":2,\"owner_user_id\":\"mallory\",\"level\":9}", "The merged snapshot was rejected: snapshot owner_user_id does not match the signed-in user")]
    public void A_refused_snapshot_changes_nothing(string json, string message)
    {
        CloudWorld.LevelRecord.levelNumber = 2;
        var failure = Assert.Throws<NorvikSdkSnapshotException>(() => adapter.Apply(json));
        Assert.Equal(message, failure.Message);
        Assert.Equal(2, CloudWorld.LevelRecord.levelNumber);
        // A refusal must not trigger a save either.
        Assert.False(File.Exists(w.SavePath));
    }

    [Fact]
    public void The_provider_brackets_apply_in_a_silent_section_and_logs_and_passes_on_failures()
    {
        var provider = new NorvikSdkSnapshotProvider(adapter);
        provider.ApplySnapshot(Valid());
        Assert.False(NorvikSdkCloudBridge.IsSuppressed);
        Assert.Empty(w.Reasons("markCloudDirty"));
        // The money went from 0 to 250 inside the silent section, so the wallet keeps the
        // snapshot's stamp 1000 instead of taking the wall clock.
        Assert.Equal(0, NorvikSdkCloudBridge.WalletSavedAt - 1000);

        Assert.Throws<NorvikSdkSnapshotException>(() => provider.ApplySnapshot("{}"));
        // The section must be closed after a failure too, or later marks and saves would stay
        // silent.
        Assert.False(NorvikSdkCloudBridge.IsSuppressed);
        Assert.Throws<NorvikSdkSnapshotException>(() => provider.MigrateSnapshot(""));
        // Assert.Collection demands exactly these two errors in this order. The prefix is compared
        // because more exception text may follow the message.
        Assert.Collection(w.Log.Errors,
            e => Assert.StartsWith("[NorvikSDK cloud] ApplySnapshot failed. Brisko.NorvikSdk.NorvikSdkSnapshotException: The merged snapshot was rejected: missing or invalid schema_version", e, StringComparison.Ordinal),
            e => Assert.StartsWith("[NorvikSDK cloud] snapshot migration failed. Brisko.NorvikSdk.NorvikSdkSnapshotException: Snapshot migration received an empty value.", e, StringComparison.Ordinal));
        Assert.StartsWith("{\"schema_version\":2,", provider.BuildSnapshot(), StringComparison.Ordinal);
    }
}
