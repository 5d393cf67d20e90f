/*
 * Pins down how the ledger keeps the transaction and redeem keys an account has already processed,
 * in memory and as one JSON entry per account in the preferences. A test usually loads an account,
 * records or merges keys, and then checks the lists in memory separately from the stored text.
 * Deleting the stored entry halfway serves as a probe: if it is back afterwards, the ledger has
 * written. Restarting the world or switching accounts shows what is read back from storage.
 */
using Brisko.NorvikSdk;
using Corvel;
using Engine.Diagnostics;
using Engine.Storage;
using Game.Tests.Online.Cloud;

namespace Game.Tests.Online.Ledger;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which the static ledger instance needs.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class NorvikSdkTransactionLedgerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test object for each test case, so each one gets its own world and
    /// Dispose closes it.
    /// </summary>
    private readonly CloudWorld w = new();

    public void Dispose() => w.Dispose();

    private PreferenceStore Prefs => w.World.Prefs;

    /// <summary>
    /// Fetched on each use and not kept in a field, so that code after w.Restart() does not hold a
    /// reference taken before it.
    /// </summary>
    private static NorvikSdkTransactionLedger Ledger => NorvikSdkTransactionLedger.Instance;

    /// <summary>
    /// Reads the running world's store, whereas PrefsOnDisk opens the file again and so sees only
    /// what has been written out.
    /// </summary>
    private string Stored(string user) => Prefs.GetString("brisko.nvsdk.ledger." + user, "");

    /// <summary>The preference file as a new process would read it.</summary>
    private PreferenceStore PrefsOnDisk() => new(Prefs.FilePath, new Log());

    [Fact]
    public void Keys_are_stored_per_account_in_compact_json_in_order_and_survive_a_restart()
    {
        Ledger.EnsureLoaded("player-1");
        Ledger.RecordTransaction("order-1");
        Ledger.RecordRedeem("code-1");
        Ledger.RecordTransaction("order-2");

        // The exact text fixes the order of the properties and of the keys. It is read from the
        // file without an explicit save in the test, so recording alone must have written it.
        Assert.Equal("{\"owner_user_id\":\"player-1\",\"processed_transactions\":[\"order-1\",\"order-2\"],\"processed_redeems\":[\"code-1\"]}",
            PrefsOnDisk().GetString("brisko.nvsdk.ledger.player-1"));
        Assert.Contains("[NorvikSDK ledger] loaded. transactions=0 redeems=0", w.Log.Messages(LogLevel.Info));

        w.Restart();
        Ledger.EnsureLoaded("player-1");
        Assert.True(Ledger.ContainsTransaction("order-2"));
        Assert.True(Ledger.ContainsRedeem("code-1"));
        // The two lists are looked up separately, and the next line shows that keys are compared
        // with regard to case.
        Assert.False(Ledger.ContainsRedeem("order-1"));
        Assert.False(Ledger.ContainsTransaction("ORDER-1"));
        Assert.Contains("[NorvikSDK ledger] loaded. transactions=2 redeems=1", w.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Recording_a_known_or_empty_key_writes_nothing()
    {
        Ledger.EnsureLoaded("player-1");
        Ledger.RecordTransaction("order-1");
        // Memory still knows order-1 while the stored entry is gone, so a needless write below
        // would bring the entry back.
        Prefs.DeleteKey("brisko.nvsdk.ledger.player-1");

        Ledger.RecordTransaction("order-1");
        Ledger.RecordTransaction("");
        Ledger.RecordRedeem(null);
        Ledger.MergeFrom(["order-1", "", null], null);

        Assert.False(Prefs.HasKey("brisko.nvsdk.ledger.player-1"));
        Assert.False(Ledger.ContainsTransaction(""));
        Assert.Equal(["order-1"], Ledger.ProcessedTransactions);
    }

    [Fact]
    public void The_513th_key_drops_the_oldest_of_its_list_only()
    {
        Ledger.EnsureLoaded("player-1");
        Ledger.RecordRedeem("code-1");
        // With a limit of 512 per list, the 513th key pushes out order-1 and order-2 moves to
        // index 0. The redeem list has its own count and keeps its single key.
        for (var i = 1; i <= 513; i++) Ledger.RecordTransaction("order-" + i);

        Assert.Equal(512, Ledger.ProcessedTransactions.Count);
        Assert.False(Ledger.ContainsTransaction("order-1"));
        Assert.Equal("order-2", Ledger.ProcessedTransactions[0]);
        Assert.Equal(["code-1"], Ledger.ProcessedRedeems);
    }

    [Fact]
    public void An_oversized_stored_entry_loads_whole_and_is_cut_by_the_next_write()
    {
        // The entry is stored directly, past the ledger's own limit, to separate loading from
        // trimming.
        var keys = Enumerable.Range(1, 600).Select(i => "\"k" + i + "\"");
        Prefs.SetString("brisko.nvsdk.ledger.player-1", "{\"owner_user_id\":\"player-1\",\"processed_transactions\":[" + string.Join(",", keys) + "],\"processed_redeems\":[\"r\"]}");

        Ledger.EnsureLoaded("player-1");
        Assert.Equal(600, Ledger.ProcessedTransactions.Count);

        // Only a redeem key is new, yet the write trims the transactions too: 600 - 512 = 88 keys
        // go, k1 to k88, and k89 becomes the first.
        Ledger.MergeFrom(null, ["r2"]);
        Assert.Equal(512, Ledger.ProcessedTransactions.Count);
        Assert.Equal("k89", Ledger.ProcessedTransactions[0]);
        Assert.Equal(["r", "r2"], Ledger.ProcessedRedeems);
        Assert.Contains("\"k600\"", Stored("player-1"), StringComparison.Ordinal);
        Assert.DoesNotContain("\"k88\"", Stored("player-1"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_merge_of_known_keys_writes_nothing_and_one_new_key_writes_both_lists()
    {
        Ledger.EnsureLoaded("player-1");
        // The repeated "a" and the empty key are dropped, and the rest keep the order in which
        // they first appear.
        Ledger.MergeFrom(["a", "b", "a", ""], ["x"]);
        Assert.Equal(["a", "b"], Ledger.ProcessedTransactions);
        Prefs.DeleteKey("brisko.nvsdk.ledger.player-1");

        // The order differs but no key is new, so the deleted entry must stay away.
        Ledger.MergeFrom(["b", "a"], ["x"]);
        Assert.False(Prefs.HasKey("brisko.nvsdk.ledger.player-1"));

        // One new redeem key is enough to write the whole entry, including the transactions that
        // did not change.
        Ledger.MergeFrom(["a"], ["y"]);
        Assert.Equal("{\"owner_user_id\":\"player-1\",\"processed_transactions\":[\"a\",\"b\"],\"processed_redeems\":[\"x\",\"y\"]}", Stored("player-1"));
    }

    [Fact]
    public void Switching_accounts_reloads_each_accounts_own_keys()
    {
        Ledger.EnsureLoaded("alice");
        Ledger.RecordTransaction("alice-order");
        // Loading another user replaces the lists in memory. Alice's key is still there later
        // because it was stored when it was recorded.
        Ledger.EnsureLoaded("bob");
        Assert.False(Ledger.ContainsTransaction("alice-order"));
        Ledger.RecordTransaction("bob-order");

        Ledger.EnsureLoaded("alice");
        Assert.Equal("alice", Ledger.OwnerUserId);
        Assert.Equal(["alice-order"], Ledger.ProcessedTransactions);
        Assert.False(Ledger.ContainsTransaction("bob-order"));
    }

    [Theory]
    [InlineData("{\"owner_user_id\":\"mallory\",\"processed_transactions\":[\"stolen\"],\"processed_redeems\":[]}", null)]
    [InlineData("not json", "[NorvikSDK ledger] unable to parse the persisted ledger; starting empty. ")]
    [InlineData("[1,2]", "[NorvikSDK ledger] unable to parse the persisted ledger; starting empty. ")]
    [InlineData("{\"processed_transactions\":\"abc\"}", "[NorvikSDK ledger] unable to parse the persisted ledger; starting empty. ")]
    [InlineData("{\"processed_transactions\":[1]}", "[NorvikSDK ledger] unable to parse the persisted ledger; starting empty. ")]
    public void An_entry_of_another_account_or_one_that_cannot_be_read_starts_empty_and_is_replaced_by_the_next_write(string stored, string? error)
    {
        Prefs.SetString("brisko.nvsdk.ledger.player-1", stored);

        Ledger.EnsureLoaded("player-1");

        Assert.Empty(Ledger.ProcessedTransactions);
        Assert.True(Ledger.IsLoaded);
        // An entry with another owner is passed over without an error. One that cannot be parsed
        // logs exactly one, compared by its start because the parser's own text follows.
        if (error is null) Assert.Equal(Array.Empty<string>(), w.Log.Errors);
        else Assert.StartsWith(error, Assert.Single(w.Log.Errors), StringComparison.Ordinal);
        // Loading leaves the unusable entry as it was; only the next recorded key overwrites it.
        Assert.Equal(stored, Stored("player-1"));

        Ledger.RecordTransaction("mine");
        Assert.Equal("{\"owner_user_id\":\"player-1\",\"processed_transactions\":[\"mine\"],\"processed_redeems\":[]}", Stored("player-1"));
    }

    [Fact]
    public void A_deeply_nested_or_huge_stored_entry_is_refused_without_throwing()
    {
        Prefs.SetString("brisko.nvsdk.ledger.player-1", new string('[', 5000) + new string(']', 5000));
        Ledger.EnsureLoaded("player-1");
        Assert.Empty(Ledger.ProcessedTransactions);

        var big = new string('k', 2_000_000);
        // Loading collapses the two equal keys into one. The entry has no owner_user_id and is
        // still accepted, unlike one that names a different owner.
        Prefs.SetString("brisko.nvsdk.ledger.player-2", "{\"processed_transactions\":[\"" + big + "\",\"" + big + "\"]}");
        Ledger.EnsureLoaded("player-2");
        Assert.Equal([big], Ledger.ProcessedTransactions);
    }

    [Fact]
    public void Clear_forgets_the_account_on_this_device_until_the_cloud_brings_its_keys_back()
    {
        Ledger.EnsureLoaded("player-1");
        Ledger.RecordTransaction("order-1");
        // Plants an entry under the prefix without a user, which Clear has to remove along with
        // the account's own.
        Prefs.SetString("brisko.nvsdk.ledger.", "{}");

        Ledger.Clear();

        Assert.False(PrefsOnDisk().HasKey("brisko.nvsdk.ledger.player-1"));
        Assert.False(PrefsOnDisk().HasKey("brisko.nvsdk.ledger."));
        Assert.False(Ledger.IsLoaded);
        Assert.Equal("", Ledger.OwnerUserId);
        Assert.False(Ledger.ContainsTransaction("order-1"));
        Assert.Contains("[NorvikSDK ledger] cleared for account isolation.", w.Log.Messages(LogLevel.Info));

        // Loading again finds nothing stored, so the key can only return through a merge such as
        // the one a snapshot brings.
        Ledger.EnsureLoaded("player-1");
        Assert.Empty(Ledger.ProcessedTransactions);
        Ledger.MergeFrom(["order-1"], []);
        Assert.True(Ledger.ContainsTransaction("order-1"));
    }

    [Fact]
    public void An_unloaded_ledger_answers_false_and_would_write_under_the_bare_prefix()
    {
        // Nothing has called EnsureLoaded here, so the owner is empty and the key below lands
        // under the prefix alone. This is why callers load an account before they record.
        Assert.False(Ledger.ContainsTransaction("x"));
        Ledger.RecordTransaction("x");
        Assert.Equal("{\"owner_user_id\":\"\",\"processed_transactions\":[\"x\"],\"processed_redeems\":[]}", Stored(""));
    }
}
