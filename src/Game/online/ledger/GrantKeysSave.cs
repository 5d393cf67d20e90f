namespace Brisko.NorvikSdk;

/// <summary>
/// The keys of the grants whose money the save file holds ("Online Grant Keys Save"), written in the same save
/// as the money, so that the ledger can be brought up to date after a crash between the save and its own write.
/// One account's keys, the newest <see cref="NorvikSdkTransactionLedger.MaxEntries"/> of each kind.
/// </summary>
public sealed class GrantKeysSave : Corvel.ISaveObject
{
    public const string SAVE_NAME = "Online Grant Keys Save";

#pragma warning disable CA1002, CA2227 // stored fields of a save record
    public string ownerUserId = "";
    public List<string> transactions = new();
    public List<string> redeems = new();
#pragma warning restore CA1002, CA2227

    /// <summary>Adds a key of <paramref name="userId"/>; a grant of another account starts the record afresh.</summary>
    public void Add(string userId, string key, bool redeem)
    {
        Normalise();
        if (!string.Equals(ownerUserId, userId, StringComparison.Ordinal))
        {
            ownerUserId = userId;
            transactions.Clear();
            redeems.Clear();
        }
        var list = redeem ? redeems : transactions;
        if (list.Contains(key, StringComparer.Ordinal)) return;
        list.Add(key);
        if (list.Count > NorvikSdkTransactionLedger.MaxEntries) list.RemoveRange(0, list.Count - NorvikSdkTransactionLedger.MaxEntries);
    }

    /// <summary>Missing lists of a stored record read as empty.</summary>
    public void Normalise()
    {
        ownerUserId ??= "";
        transactions ??= new();
        redeems ??= new();
    }

    public void Flush()
    {
    }
}
