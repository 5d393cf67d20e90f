using System.Globalization;
using System.Text;
using System.Text.Json;
using Corvel;
using Engine.Diagnostics;
using Engine.Storage;

namespace Brisko.NorvikSdk;

/// <summary>
/// The transaction keys of delivered purchases and granted gift codes, per account, kept in the preference store
/// under "brisko.nvsdk.ledger." + user id so that a replayed grant is only acknowledged. Main thread only.
/// </summary>
public sealed class NorvikSdkTransactionLedger
{
    public const string KeyPrefix = "brisko.nvsdk.ledger.";
    public const int MaxEntries = 512;

    private const string LogPrefix = "[NorvikSDK ledger] ";

    private static NorvikSdkTransactionLedger? instance;

    private readonly Func<PreferenceStore?> prefs;
    private readonly Func<Log?> log;
    private readonly List<string> processedTransactions = new();
    private readonly List<string> processedRedeems = new();
    private string ownerUserId = "";
    private bool loaded;

    public NorvikSdkTransactionLedger()
        : this(() => NorvikSdkStorage.Prefs, () => NorvikSdkStorage.Log)
    {
    }

    internal NorvikSdkTransactionLedger(Func<PreferenceStore?> prefs, Func<Log?> log)
    {
        this.prefs = prefs;
        this.log = log;
    }

    /// <summary>The shared ledger, created empty on first use.</summary>
    public static NorvikSdkTransactionLedger Instance => instance ??= new NorvikSdkTransactionLedger();

    public IReadOnlyList<string> ProcessedTransactions => processedTransactions;

    public IReadOnlyList<string> ProcessedRedeems => processedRedeems;

    public string OwnerUserId => ownerUserId;

    public bool IsLoaded => loaded;

    /// <summary>Makes the ledger of <paramref name="userId"/> current, then brings it up to date with the grants the save file holds.</summary>
    public void EnsureLoaded(string? userId)
    {
        userId ??= "";
        if (!loaded || !string.Equals(ownerUserId, userId, StringComparison.Ordinal))
        {
            Load(userId);
        }
        CatchUpFromSave();
    }

    public bool ContainsTransaction(string? transactionKey) => Contains(processedTransactions, transactionKey);

    public bool ContainsRedeem(string? transactionKey) => Contains(processedRedeems, transactionKey);

    public void RecordTransaction(string? transactionKey) => Record(processedTransactions, transactionKey);

    public void RecordRedeem(string? transactionKey) => Record(processedRedeems, transactionKey);

    /// <summary>Adds keys that came with a cloud snapshot; writes only when at least one was new.</summary>
    public void MergeFrom(IEnumerable<string?>? transactions, IEnumerable<string?>? redeems)
    {
        // Both lists are walked in every case.
        var added = Append(processedTransactions, transactions);
        added |= Append(processedRedeems, redeems);
        if (!added) return;
        Trim(processedTransactions);
        Trim(processedRedeems);
        Persist();
    }

    /// <summary>
    /// Credits a grant and records its key as one durable step: <paramref name="credit"/> adds the money, then the
    /// key goes into the save record <see cref="GrantKeysSave"/> and the save file is written at once, so the money
    /// and the key reach the disk in the same atomic replacement; the preference entry follows. Whatever a crash
    /// interrupts, the next <see cref="EnsureLoaded"/> finds the key of every grant the save file holds. A failure
    /// of <paramref name="credit"/> reaches the caller and records nothing. False when the key is empty (nothing is
    /// credited) or when the save file could not be written (the grant stands in memory and the key is recorded).
    /// </summary>
    public bool RecordGrant(string? transactionKey, bool redeem, Action credit)
    {
        ArgumentNullException.ThrowIfNull(credit);
        if (string.IsNullOrEmpty(transactionKey))
        {
            log()?.Error(LogPrefix + "a grant without a transaction key was not credited.");
            return false;
        }
        credit();
        var durable = false;
        var keys = SaveController.IsSaveLoaded ? SaveController.GetSaveObject<GrantKeysSave>(GrantKeysSave.SAVE_NAME) : null;
        if (keys is null)
        {
            log()?.Error(LogPrefix + "the save store is not loaded; the grant " + transactionKey + " is recorded in the ledger only.");
        }
        else
        {
            keys.Add(ownerUserId, transactionKey, redeem);
            SaveController.MarkAsSaveIsRequired();
            SaveController.Save(forceSave: true, useThreads: false);
            // A write that failed marks the store again for the next auto-save; one the store declined leaves no file.
            durable = !SaveController.IsSaveRequired && NorvikSdkCloudBridge.HasLocalSaveFile();
            if (!durable) log()?.Error(LogPrefix + "the save file holding the grant " + transactionKey + " could not be written; the next save tries again.");
        }
        // A key is written to the preference store only once the money it stands for is on disk: an order acknowledged
        // on the strength of a key whose money was never saved would be lost. Until then the key guards this session
        // only, the grant is reported as not delivered, and the bridge replays it at the next start-up, where the
        // save (if a later write made it) brings the key back.
        Record(redeem ? processedRedeems : processedTransactions, transactionKey, persist: durable);
        return durable;
    }

    /// <summary>Forgets the current account's ledger on this device (sign-out).</summary>
    public void Clear()
    {
        processedTransactions.Clear();
        processedRedeems.Clear();
        var store = prefs();
        if (store is not null)
        {
            if (ownerUserId.Length > 0) store.DeleteKey(KeyPrefix + ownerUserId);
            store.DeleteKey(KeyPrefix);
            store.Save();
        }
        loaded = false;
        ownerUserId = "";
        log()?.Info(LogPrefix + "cleared for account isolation.");
    }

    /// <summary>Drops the shared instance (cold restart and tests); a new one is made on next use.</summary>
    public static void ResetForColdStart() => instance = null;

    private void Load(string userId)
    {
        ownerUserId = userId;
        processedTransactions.Clear();
        processedRedeems.Clear();
        var text = prefs()?.GetString(KeyPrefix + userId, "") ?? "";
        if (text.Length > 0)
        {
            try
            {
                var data = LedgerData.FromJson(text);
                if (data.owner_user_id.Length == 0 || string.Equals(data.owner_user_id, userId, StringComparison.Ordinal))
                {
                    Append(processedTransactions, data.processed_transactions);
                    Append(processedRedeems, data.processed_redeems);
                }
            }
            catch (Exception e)
            {
                processedTransactions.Clear();
                processedRedeems.Clear();
                log()?.Error(LogPrefix + "unable to parse the persisted ledger; starting empty. " + e.Message);
            }
        }
        loaded = true;
        log()?.Info(LogPrefix + "loaded. transactions=" + processedTransactions.Count.ToString(CultureInfo.InvariantCulture) +
            " redeems=" + processedRedeems.Count.ToString(CultureInfo.InvariantCulture));
    }

    // Grants whose save reached the disk while their ledger entry did not (a crash between the two writes).
    private void CatchUpFromSave()
    {
        if (!SaveController.IsSaveLoaded) return;
        var keys = SaveController.GetSaveObject<GrantKeysSave>(GrantKeysSave.SAVE_NAME);
        if (keys is null || !string.Equals(keys.ownerUserId ?? "", ownerUserId, StringComparison.Ordinal)) return;
        keys.Normalise();
        var missing = 0;
        for (var i = 0; i < keys.transactions.Count; i++) missing += ContainsTransaction(keys.transactions[i]) ? 0 : 1;
        for (var i = 0; i < keys.redeems.Count; i++) missing += ContainsRedeem(keys.redeems[i]) ? 0 : 1;
        if (missing == 0) return;
        log()?.Warning(LogPrefix + "the save file holds " + missing.ToString(CultureInfo.InvariantCulture) +
            " granted key(s) the ledger had not recorded; recording them now.");
        MergeFrom(keys.transactions, keys.redeems);
    }

    private static bool Contains(List<string> list, string? key) =>
        !string.IsNullOrEmpty(key) && IndexOf(list, key) >= 0;

    private void Record(List<string> list, string? key, bool persist = true)
    {
        if (string.IsNullOrEmpty(key) || IndexOf(list, key) >= 0) return;
        list.Add(key);
        Trim(list);
        if (persist) Persist();
    }

    private static bool Append(List<string> list, IEnumerable<string?>? keys)
    {
        if (keys is null) return false;
        var added = false;
        foreach (var key in keys)
        {
            if (string.IsNullOrEmpty(key) || IndexOf(list, key) >= 0) continue;
            list.Add(key);
            added = true;
        }
        return added;
    }

    private static void Trim(List<string> list)
    {
        if (list.Count > MaxEntries) list.RemoveRange(0, list.Count - MaxEntries);
    }

    private static int IndexOf(List<string> list, string key)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], key, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private void Persist()
    {
        var store = prefs();
        if (store is null) return;
        var data = new LedgerData
        {
            owner_user_id = ownerUserId,
            processed_transactions = new List<string>(processedTransactions),
            processed_redeems = new List<string>(processedRedeems),
        };
        store.SetString(KeyPrefix + ownerUserId, data.ToJson());
        store.Save();
    }

    /// <summary>The stored form of one account's ledger.</summary>
    public sealed class LedgerData
    {
#pragma warning disable CA1707, CA1002, CA2227 // the member names are the stored JSON names
        public string owner_user_id = "";
        public List<string> processed_transactions = new();
        public List<string> processed_redeems = new();
#pragma warning restore CA1707, CA1002, CA2227

        /// <summary>Compact JSON, members in their stored order.</summary>
        public string ToJson()
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("owner_user_id", owner_user_id);
                WriteArray(writer, "processed_transactions", processed_transactions);
                WriteArray(writer, "processed_redeems", processed_redeems);
                writer.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }

        /// <summary>Reads a stored entry; members of the wrong type fail the whole entry.</summary>
        public static LedgerData FromJson(string json)
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the ledger entry is not a JSON object");
            var data = new LedgerData();
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "owner_user_id":
                        data.owner_user_id = member.Value.ValueKind == JsonValueKind.Null ? "" : ReadString(member.Value, member.Name);
                        break;
                    case "processed_transactions":
                        data.processed_transactions = ReadArray(member.Value, member.Name);
                        break;
                    case "processed_redeems":
                        data.processed_redeems = ReadArray(member.Value, member.Name);
                        break;
                }
            }
            return data;
        }

        private static void WriteArray(Utf8JsonWriter writer, string name, List<string> values)
        {
            writer.WriteStartArray(name);
            for (var i = 0; i < values.Count; i++) writer.WriteStringValue(values[i]);
            writer.WriteEndArray();
        }

        private static string ReadString(JsonElement value, string name) =>
            value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new JsonException($"\"{name}\" is not a string");

        private static List<string> ReadArray(JsonElement value, string name)
        {
            var list = new List<string>();
            if (value.ValueKind == JsonValueKind.Null) return list;
            if (value.ValueKind != JsonValueKind.Array) throw new JsonException($"\"{name}\" is not an array");
            foreach (var element in value.EnumerateArray())
            {
                if (element.ValueKind == JsonValueKind.Null) continue;
                list.Add(ReadString(element, name));
            }
            return list;
        }
    }
}
