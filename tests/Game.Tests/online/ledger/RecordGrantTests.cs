/*
 * Exercises RecordGrant, which credits money and puts the grant's key into the save file together
 * with it before the key goes to the ledger's preferences. A crash is played by restarting the
 * world, or by a second ledger whose preferences go to a file nobody reads again. Handle then
 * replays the grant as a purchase would, and the balance shows how often it was paid. Loading the
 * ledger after a restart is the step that takes over keys found only in the save file.
 */
using Brisko.NorvikSdk;
using Corvel;
using Engine.Diagnostics;
using Engine.Storage;
using Game.Tests.Online.Cloud;

namespace Game.Tests.Online.Ledger;

/// <summary>The credit of a grant and the record of its key are one durable step, whatever a crash interrupts.</summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class RecordGrantTests : IDisposable
{
    private readonly CloudWorld w = new();

    public void Dispose() => w.Dispose();

    private static NorvikSdkTransactionLedger Ledger => NorvikSdkTransactionLedger.Instance;

    /// <summary>
    /// Credits a fixed amount through the static controller, so the balance divided by 100 is the
    /// number of credits since the start.
    /// </summary>
    private static void Credit100() => CurrencyController.Add(CurrencyType.Money, 100);

    /// <summary>
    /// A handler as the purchase and gift-code flows run it: make the ledger current, skip a known key, otherwise
    /// grant through the ledger.
    /// </summary>
    private static bool Handle(NorvikSdkTransactionLedger ledger, string key, bool redeem)
    {
        // Loading has to come before the lookup: it brings in the keys from storage and the save
        // file, and an unloaded ledger would answer false and let the grant be paid again.
        ledger.EnsureLoaded(CloudWorld.User);
        if (redeem ? ledger.ContainsRedeem(key) : ledger.ContainsTransaction(key)) return false;
        // The result is not looked at, so true from this method means that the grant was
        // attempted, not that the save was written.
        ledger.RecordGrant(key, redeem, Credit100);
        return true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_money_and_the_key_reach_the_save_file_in_one_write_and_the_ledger_after_it(bool redeem)
    {
        Ledger.EnsureLoaded(CloudWorld.User);

        Assert.True(Ledger.RecordGrant("key-1", redeem, Credit100));

        Assert.Equal(100, CloudWorld.Money);
        // The key belongs to the list of its kind only; a purchase and a gift code with the same
        // text do not block each other.
        Assert.Equal(redeem, Ledger.ContainsRedeem("key-1"));
        Assert.Equal(!redeem, Ledger.ContainsTransaction("key-1"));
        var onDisk = SaveController.GetGlobalSave();
        // Money and key are looked up in the same save, each container by the hash of its name,
        // because having one without the other would lose or double a grant after a crash.
        Assert.Equal(100, onDisk.Find(SaveNameHash.Hash("currency:0"))!.Restore<Currency.Save>().amount);
        var keys = onDisk.Find(SaveNameHash.Hash("Online Grant Keys Save"))!.Restore<GrantKeysSave>();
        Assert.Equal(CloudWorld.User, keys.ownerUserId);
        Assert.Equal(redeem ? [] : ["key-1"], keys.transactions);
        Assert.Equal(redeem ? ["key-1"] : [], keys.redeems);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crash_after_the_save_but_before_the_ledger_write_still_grants_once_on_the_replay(bool redeem)
    {
        // The preference write of this ledger never reaches the disk, as if the process died right after the save.
        var lost = new PreferenceStore(Path.Combine(w.DataDirectory, "lost", "prefs.json"), new Log());
        // Only the preferences are diverted. The credit and the save still go through the static
        // services of this world, so money and key reach the real save file.
        var doomed = new NorvikSdkTransactionLedger(() => lost, () => w.World.Log);
        Assert.True(Handle(doomed, "key-1", redeem));

        w.Restart();
        // The real preferences know nothing of key-1. EnsureLoaded finds it in the save file, so
        // the replay is turned away and the balance stays at 100.
        Assert.False(Handle(Ledger, "key-1", redeem));

        Assert.Equal(100, CloudWorld.Money);
        Assert.True(redeem ? Ledger.ContainsRedeem("key-1") : Ledger.ContainsTransaction("key-1"));
        Assert.Contains("[NorvikSDK ledger] the save file holds 1 granted key(s) the ledger had not recorded; recording them now.", w.Log.Warnings);
        // The ledger itself is now up to date on disk too.
        w.Restart();
        Ledger.EnsureLoaded(CloudWorld.User);
        // The warning would appear again if the recovered key had been kept in memory only.
        Assert.Empty(w.Log.Warnings);
        Assert.True(redeem ? Ledger.ContainsRedeem("key-1") : Ledger.ContainsTransaction("key-1"));
    }

    [Fact]
    public void A_crash_before_the_save_loses_both_the_money_and_the_key_so_the_replay_grants_once()
    {
        Ledger.EnsureLoaded(CloudWorld.User);
        Credit100();
        // No save and no ledger write: the process dies here.

        w.Restart();
        // The credit existed only in memory, so both halves of the grant are gone and the replay
        // may pay in full.
        Assert.Equal(0, CloudWorld.Money);
        Assert.True(Handle(Ledger, "key-1", redeem: false));
        Assert.False(Handle(Ledger, "key-1", redeem: false));
        Assert.Equal(100, CloudWorld.Money);
    }

    [Fact]
    public void A_credit_that_fails_records_nothing_and_an_empty_key_credits_nothing()
    {
        Ledger.EnsureLoaded(CloudWorld.User);

        // The exception reaches the caller and leaves no key behind, so a later attempt can still
        // credit the grant.
        Assert.Throws<InvalidOperationException>(() => Ledger.RecordGrant("key-1", false, () => throw new InvalidOperationException("boom")));
        Assert.False(Ledger.ContainsTransaction("key-1"));

        var credited = false;
        // Without a key a replay could not be recognised, so the credit callback must not even
        // run.
        Assert.False(Ledger.RecordGrant("", false, () => credited = true));
        Assert.False(credited);
        Assert.Contains("[NorvikSDK ledger] a grant without a transaction key was not credited.", w.Log.Errors);
    }

    [Fact]
    public void A_grant_whose_save_cannot_be_written_says_so_and_its_key_still_guards_the_session()
    {
        Ledger.EnsureLoaded(CloudWorld.User);
        // A directory that contains a file takes the place of the save file, which makes writing
        // the save fail.
        Directory.CreateDirectory(w.SavePath);
        File.WriteAllText(Path.Combine(w.SavePath, "inside"), "x");

        // False here means not yet durable, not unpaid: the money is in memory and the key blocks
        // a second credit in this session. A caller must not credit again because of it.
        Assert.False(Ledger.RecordGrant("key-1", false, Credit100));

        Assert.Equal(100, CloudWorld.Money);
        Assert.True(Ledger.ContainsTransaction("key-1"));
        Assert.Contains("[NorvikSDK ledger] the save file holding the grant key-1 could not be written; the next save tries again.", w.Log.Errors);

        // The key reaches the preference store only with the money on disk.
        Assert.DoesNotContain("key-1", w.World.Prefs.GetString("brisko.nvsdk.ledger." + CloudWorld.User));
    }

    [Fact]
    public void Keys_in_the_save_of_another_account_are_not_taken_into_this_ones_ledger()
    {
        Ledger.EnsureLoaded("someone-else");
        var lost = new PreferenceStore(Path.Combine(w.DataDirectory, "lost", "prefs.json"), new Log());
        var doomed = new NorvikSdkTransactionLedger(() => lost, () => w.World.Log);
        doomed.EnsureLoaded("someone-else");
        // This leaves a save file whose key record names someone-else as owner, while the
        // preferences that would hold the key are lost.
        doomed.RecordGrant("their-key", false, Credit100);

        w.Restart();
        Ledger.EnsureLoaded(CloudWorld.User);
        // The record's owner differs from the loaded user, so its keys are left out; otherwise one
        // account's grants could block another's.
        Assert.False(Ledger.ContainsTransaction("their-key"));
    }

    [Fact]
    public void The_save_record_keeps_the_newest_512_keys_of_each_kind()
    {
        Ledger.EnsureLoaded(CloudWorld.User);
        var record = new GrantKeysSave();
        record.Add(CloudWorld.User, "code", redeem: true);
        // Of 520 keys the newest 512 stay: 520 - 512 = 8, so order-1 to order-8 go and order-9 is
        // first.
        for (var i = 1; i <= 520; i++) record.Add(CloudWorld.User, "order-" + i, redeem: false);
        // Adding a known key again must change nothing; if it were appended, order-9 would be
        // pushed out and the check below would see order-10.
        record.Add(CloudWorld.User, "order-520", redeem: false);

        Assert.Equal(512, record.transactions.Count);
        Assert.Equal("order-9", record.transactions[0]);
        Assert.Equal(["code"], record.redeems);
    }
}
