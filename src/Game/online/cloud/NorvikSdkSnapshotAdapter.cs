/*
 * Moves progress between the running game and the snapshot text, in both directions. Outward,
 * Build collects the values through the Read methods and BuildSnapshotJson turns them into text.
 * Inward, MigrateSnapshotJson raises old text to the current schema, and Apply parses and
 * validates the text before ApplyValidated reads all values and then writes them. Schema 1 text
 * has to be migrated before Apply, which looks for money and saved_at only inside the wallet
 * object. WriteFingerprint uses the same Read methods as Build, so a poll sees the level, upgrades
 * and skins that a snapshot would hold.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvel;
using Corvel.Upgrades;
using static Brisko.NorvikSdk.NorvikSdkCloudSnapshot;

namespace Brisko.NorvikSdk;

/// <summary>
/// Builds the cloud snapshot from the local progress, migrates schema 1 to 2, validates a merged snapshot and
/// writes it into the save records, the wallet, the upgrades, the skins and the ledger. Main thread only.
/// </summary>
public sealed class NorvikSdkSnapshotAdapter
{
    public const string LevelSaveKey = "Level Number Save";
    /// <summary>
    /// Inclusive: Validate accepts an upgrade level of 100000 and refuses 100001.
    /// </summary>
    public const int MaxUpgradeLevel = 100000;

    private const string LogPrefix = "[NorvikSDK cloud] ";

    /// <summary>
    /// Static initializers run from top to bottom, so this list must stay above the two name arrays
    /// built from it. They share its indexes, and its order is also the order of the upgrades in
    /// the snapshot and in the fingerprint.
    /// </summary>
    public static readonly IReadOnlyList<UpgradeType> CloudUpgradeTypes = [UpgradeType.Damage, UpgradeType.FireRate, UpgradeType.PlayerHealth];

    // The names of the cloud upgrade types and of their save records, made once.
    private static readonly string[] UpgradeTypeNames = [.. CloudUpgradeTypes.Select(t => t.ToString())];
    private static readonly string[] UpgradeRecordNames = [.. CloudUpgradeTypes.Select(UpgradesController.SaveName)];

    // None: the shared ledger, looked up at each use, so that an adapter that outlives a cold restart follows it.
    private readonly NorvikSdkTransactionLedger? ledger;

    public NorvikSdkSnapshotAdapter(NorvikSdkTransactionLedger? ledger = null)
    {
        this.ledger = ledger;
    }

    public NorvikSdkTransactionLedger Ledger => ledger ?? NorvikSdkTransactionLedger.Instance;

    public NorvikSdkCloudSnapshot Build()
    {
        // The bridge is initialized before its WalletSavedAt is read, and the ledger is made
        // current for the user before its keys are copied further down.
        NorvikSdkCloudBridge.EnsureInitialized();
        var userId = NorvikSdkHost.GetUserId();
        EnsureLedgerOf(userId);
        // Money is clamped here because ReadMoney returns the wallet's own figure unclamped;
        // ReadLevel and ReadUpgradeLevel already turn negative values into 0.
        var snapshot = new NorvikSdkCloudSnapshot
        {
            SchemaVersion = CurrentSchemaVersion,
            OwnerUserId = userId,
            Level = ReadLevel(),
            WalletSavedAt = NorvikSdkCloudBridge.WalletSavedAt,
            WalletMoney = Math.Max(0, ReadMoney()),
        };
        for (var i = 0; i < CloudUpgradeTypes.Count; i++) snapshot.SetUpgrade(TypeName(CloudUpgradeTypes[i]), ReadUpgradeLevel(CloudUpgradeTypes[i]));
        ReadUnlockedSkinIds(snapshot.UnlockedSkinIds);
        snapshot.SelectedSkinId = ReadSelectedSkinId();
        CopyKeys(Ledger.ProcessedTransactions, snapshot.ProcessedTransactions);
        CopyKeys(Ledger.ProcessedRedeems, snapshot.ProcessedRedeems);
        return snapshot;
    }

    public string BuildSnapshotJson()
    {
        var json = Build().ToJson();
        if (string.IsNullOrEmpty(json) || json == "{}") throw new NorvikSdkSnapshotException("BuildSnapshot produced an empty snapshot.");
        return json;
    }

    /// <summary>Schema 1 moves its top-level money and time stamp into "wallet"; schema 2 passes; "{}" stays "{}".</summary>
    public string MigrateSnapshotJson(string? dataJson)
    {
        if (string.IsNullOrWhiteSpace(dataJson)) throw new NorvikSdkSnapshotException("Snapshot migration received an empty value.");
        // Malformed text throws JsonException from Parse itself; an array, a scalar or a JSON null
        // is valid text but no object, and is given the same exception type here.
        var root = JsonNode.Parse(dataJson) as JsonObject ?? throw new JsonException("The snapshot is not a JSON object.");
        int count;
        try
        {
            // Counting makes the parsed object build its member table, and only then does a
            // repeated top-level name show up, as an ArgumentException. Doing it here turns that
            // into a JsonException before any member is used.
            count = root.Count;
        }
        catch (ArgumentException e)
        {
            throw new JsonException("The snapshot names a member twice.", e);
        }
        if (count == 0) return "{}";
        int version;
        using (var document = JsonDocument.Parse(dataJson))
        {
            // The version goes through the same reader that Validate uses, which needs a
            // JsonElement and so a second parse. A version that cannot be read becomes -1 and ends
            // in the unsupported-version exception below.
            version = SnapshotReaders.ReadInt32(document.RootElement, FieldSchemaVersion, out var read) == SnapshotReaders.Outcome.Value ? read : -1;
        }
        if (version == LegacySchemaVersion)
        {
            // A wallet that is missing, null or of another type is replaced by an empty object. So
            // {"schema_version":1,"money":50,"saved_at":7} becomes
            // {"schema_version":2,"wallet":{"money":50,"saved_at":7}}.
            if (root[FieldWallet] is not JsonObject wallet)
            {
                wallet = new JsonObject();
                root[FieldWallet] = wallet;
            }
            MoveInto(root, wallet, FieldWalletMoney);
            MoveInto(root, wallet, FieldWalletSavedAt);
            root[FieldSchemaVersion] = CurrentSchemaVersion;
        }
        else if (version != CurrentSchemaVersion)
        {
            throw new NorvikSdkSnapshotException("Unsupported snapshot schema_version " + version.ToString(CultureInfo.InvariantCulture) + ".");
        }
        return root.ToJsonString();
    }

    /// <summary>The first rule <paramref name="root"/> breaks, or null when it may be applied.</summary>
    public static string? Validate(JsonElement root, string? signedInUserId)
    {
        // The checks run in a fixed order and stop at the first failure, so the version is settled
        // before any other member is looked at.
        var schema = SnapshotReaders.ReadInt32(root, FieldSchemaVersion, out var version);
        if (schema != SnapshotReaders.Outcome.Value || version <= 0) return "missing or invalid schema_version";
        if (version > CurrentSchemaVersion)
        {
            return "snapshot schema_version " + version.ToString(CultureInfo.InvariantCulture) + " is newer than this build supports (" +
                CurrentSchemaVersion.ToString(CultureInfo.InvariantCulture) + ")";
        }
        var owner = SnapshotReaders.ReadString(root, FieldOwnerUserId);
        signedInUserId ??= "";
        // Owners are compared only when both are known: a snapshot without an owner passes for any
        // user, and so does any snapshot while no user id is available.
        if (owner.Length > 0 && signedInUserId.Length > 0 && !string.Equals(owner, signedInUserId, StringComparison.Ordinal))
        {
            return "snapshot owner_user_id does not match the signed-in user";
        }
        // Arguments are evaluated from left to right, so the reader has filled the out variable by
        // the time it is passed on as the value.
        if (RangeFailure(root, FieldLevel, SnapshotReaders.ReadInt32(root, FieldLevel, out var level), level, "level") is { } levelFailure) return levelFailure;
        if (SnapshotReaders.TryGetObject(root, FieldWallet, out var wallet))
        {
            if (RangeFailure(wallet, FieldWalletMoney, SnapshotReaders.ReadInt32(wallet, FieldWalletMoney, out var money), money, "wallet.money") is { } moneyFailure) return moneyFailure;
            if (RangeFailure(wallet, FieldWalletSavedAt, SnapshotReaders.ReadInt64(wallet, FieldWalletSavedAt, out var savedAt), savedAt, "wallet.saved_at") is { } savedAtFailure) return savedAtFailure;
        }
        if (SnapshotReaders.TryGetObject(root, FieldUpgrades, out var upgrades))
        {
            foreach (var member in upgrades.EnumerateObject())
            {
                // This covers each member of the object, including names outside CloudUpgradeTypes
                // that ApplyValidated would not read, so one bad unknown upgrade refuses the whole
                // snapshot.
                if (member.Value.ValueKind != JsonValueKind.Number) return "non numeric upgrade level at upgrades." + member.Name;
                // Reading as a 64-bit number lets a level too large for an int reach the range
                // test with its real value; 0 and MaxUpgradeLevel both pass.
                if (SnapshotReaders.ReadInt64(member.Value, out var upgradeLevel) != SnapshotReaders.Outcome.Value || upgradeLevel is < 0 or > MaxUpgradeLevel)
                {
                    return "out of range upgrade level at upgrades." + member.Name;
                }
            }
        }
        return null;
    }

    /// <summary>Validates <paramref name="dataJson"/> and writes it into the game; a refused snapshot changes nothing.</summary>
    public void Apply(string? dataJson)
    {
        if (string.IsNullOrWhiteSpace(dataJson)) throw new NorvikSdkSnapshotException("The merged snapshot is empty.");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(dataJson);
        }
        catch (JsonException e)
        {
            throw new NorvikSdkSnapshotException("The merged snapshot is not valid JSON.", e);
        }
        // The root element is only a view into the document, so validation and writing both have
        // to finish before the document is disposed.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new NorvikSdkSnapshotException("The merged snapshot is not valid JSON.", new JsonException("The top level is not a JSON object."));
            }
            if (Validate(root, NorvikSdkHost.GetUserId()) is { } reason) throw new NorvikSdkSnapshotException("The merged snapshot was rejected: " + reason);
            // With the store not loaded MoneyRecord gives null and WriteMoney could drop the
            // amount without a word, so applying stops here, before the first write.
            if (!SaveController.IsSaveLoaded) throw new NorvikSdkSnapshotException("The merged snapshot cannot be applied while the save store is not loaded.");
            ApplyValidated(root);
        }
    }

    public int ReadLevel()
    {
        var save = SaveController.GetSaveObject<LevelNumberSave>(LevelSaveKey);
        // A missing record and a negative level both read as 0, so callers cannot tell "never
        // saved" from level 0.
        return save is null ? 0 : Math.Max(0, save.levelNumber);
    }

    /// <summary>The money balance: the wallet's, or its save record's while the wallet is not bound.</summary>
    public int ReadMoney()
    {
        // The wallet's figure is returned as it stands, while a negative amount in the save record
        // reads as 0. Callers that need a non-negative balance clamp it themselves, as Build does.
        if (MoneyInWallet()) return CurrencyController.Get(CurrencyType.Money);
        var record = MoneyRecord();
        return record is null || record.amount < 0 ? 0 : record.amount;
    }

    public int ReadUpgradeLevel(UpgradeType type)
    {
        var save = SaveController.GetSaveObject<UpgradeSavableObject>(RecordName(type));
        return save is null ? 0 : Math.Max(0, save.upgradeLevel);
    }

    /// <summary>The first selected skin with an id, in provider order and then skin order; empty when none.</summary>
    public string ReadSelectedSkinId()
    {
        var controller = SkinController.Instance;
        if (controller is null) return "";
        var providers = controller.Handler.skinProviders;
        for (var p = 0; p < providers.Length; p++)
        {
            for (var i = 0; i < providers[p].SkinsCount; i++)
            {
                // The search ends at the first match, so when several providers each have a
                // selected skin, the earliest provider decides which id is stored.
                if (providers[p].GetSkinData(i) is { } skin && !string.IsNullOrEmpty(skin.ID) && controller.IsSkinSelected(skin)) return skin.ID;
            }
        }
        return "";
    }

    /// <summary>Adds the id of every unlocked skin once, in provider order and then skin order.</summary>
    public void ReadUnlockedSkinIds(List<string> target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var controller = SkinController.Instance;
        if (controller is null) return;
        var providers = controller.Handler.skinProviders;
        for (var p = 0; p < providers.Length; p++)
        {
            for (var i = 0; i < providers[p].SkinsCount; i++)
            {
                // The duplicate test looks at the whole target list, so ids the caller left in it
                // also count as present; the list is not cleared here.
                if (providers[p].GetSkinData(i) is { IsUnlocked: true } skin && !string.IsNullOrEmpty(skin.ID) && !ContainsOrdinal(target, skin.ID))
                {
                    target.Add(skin.ID);
                }
            }
        }
    }

    /// <summary>Sets the money through the wallet's setter, or into its save record while the wallet is not bound.</summary>
    internal static void WriteMoney(int value)
    {
        // Uses the same test as ReadMoney, so a value is written to the place it is read from.
        // When there is neither a bound wallet nor a record, nothing is written and nothing is
        // thrown.
        if (MoneyInWallet())
        {
            CurrencyController.Set(CurrencyType.Money, value);
            return;
        }
        if (MoneyRecord() is { } record)
        {
            record.amount = value;
            /// <summary>
            /// Assigning the field changes only the object in memory; the mark tells the save
            /// controller that there is something to store.
            /// </summary>
            SaveController.MarkAsSaveIsRequired();
        }
    }

    /// <summary>
    /// The dirty fingerprint of the local progress: the level; "|"; type name + "=" + level + ";" per cloud upgrade
    /// type; "|"; each unlocked skin id + ","; "|"; the selected skin id. Money and the ledger are left out. Written
    /// into <paramref name="text"/> (cleared first) with <paramref name="skins"/> as scratch, so a poll makes nothing.
    /// </summary>
    public void WriteFingerprint(StringBuilder text, List<string> skins)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(skins);
        text.Clear();
        // Level 12 with upgrades 3, 1 and 0, skins a and b unlocked and b selected gives
        // "12|Damage=3;FireRate=1;PlayerHealth=0;|a,b,|b".
        text.Append(ReadLevel()).Append('|');
        for (var i = 0; i < CloudUpgradeTypes.Count; i++) text.Append(UpgradeTypeNames[i]).Append('=').Append(ReadUpgradeLevel(CloudUpgradeTypes[i])).Append(';');
        text.Append('|');
        // ReadUnlockedSkinIds only adds, so ids from the previous poll would stay in the text if
        // the scratch list were not emptied first.
        skins.Clear();
        ReadUnlockedSkinIds(skins);
        for (var i = 0; i < skins.Count; i++) text.Append(skins[i]).Append(',');
        text.Append('|').Append(ReadSelectedSkinId());
    }

    internal static string TypeName(UpgradeType type)
    {
        // Returns the prepared string for a cloud type, which spares the polling and applying code
        // a new one per call; another type falls through to its own ToString.
        for (var i = 0; i < CloudUpgradeTypes.Count; i++)
        {
            if (CloudUpgradeTypes[i] == type) return UpgradeTypeNames[i];
        }
        return type.ToString();
    }

    internal static string RecordName(UpgradeType type)
    {
        // Finds the save record's name by the same index as TypeName; a type outside the cloud
        // list has its name made on the spot.
        for (var i = 0; i < CloudUpgradeTypes.Count; i++)
        {
            if (CloudUpgradeTypes[i] == type) return UpgradeRecordNames[i];
        }
        return UpgradesController.SaveName(type);
    }

    private static bool ContainsOrdinal(List<string> list, string value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], value, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private void ApplyValidated(JsonElement root)
    {
        // Everything is read before anything is written.
        SnapshotReaders.ReadInt32(root, FieldLevel, out var level);
        // Both stay 0 when the snapshot has no wallet object, and the balance is then set to 0
        // further down.
        int money = 0;
        long savedAt = 0;
        if (SnapshotReaders.TryGetObject(root, FieldWallet, out var wallet))
        {
            SnapshotReaders.ReadInt32(wallet, FieldWalletMoney, out money);
            SnapshotReaders.ReadInt64(wallet, FieldWalletSavedAt, out savedAt);
        }
        var hasUpgrades = SnapshotReaders.TryGetObject(root, FieldUpgrades, out var upgrades);
        // A new array holds zeros, so without an upgrades object each cloud upgrade is written as
        // level 0.
        var upgradeLevels = new int[CloudUpgradeTypes.Count];
        for (var i = 0; i < upgradeLevels.Length; i++)
        {
            if (hasUpgrades) SnapshotReaders.ReadInt32(upgrades, TypeName(CloudUpgradeTypes[i]), out upgradeLevels[i]);
        }
        var unlockedSkins = new List<string>();
        SnapshotReaders.ReadStringArray(root, FieldUnlockedSkinIds, unlockedSkins);
        var selectedSkin = SnapshotReaders.ReadString(root, FieldSelectedSkinId);
        var owner = SnapshotReaders.ReadString(root, FieldOwnerUserId);
        var transactions = new List<string>();
        var redeems = new List<string>();
        SnapshotReaders.ReadStringArray(root, FieldProcessedTransactions, transactions);
        SnapshotReaders.ReadStringArray(root, FieldProcessedRedeems, redeems);

        NorvikSdkCloudBridge.EnsureInitialized();
        // Logged before the bridge adopts the merged time stamp, so that the line can still show
        // the local one beside it.
        NorvikSdkStorage.Log?.Info(LogPrefix + "apply. local wallet=" + Text(NorvikSdkCloudBridge.WalletSavedAt) + " merged wallet=" + Text(savedAt) +
            " money=" + Text(money) + " level=" + Text(level) + " upgrades=" + (hasUpgrades ? Compact(upgrades) : "{}") +
            " unlockedSkins=" + Text(unlockedSkins.Count) + " transactions=" + Text(transactions.Count) + " redeems=" + Text(redeems.Count));

        NorvikSdkCloudBridge.AdoptWalletTimestamp(savedAt);
        NorvikSdkCloudBridge.SeedWalletFromRemoteIfTransferable(savedAt);

        // The record is changed in place and reaches the disk only through the mark and the save
        // at the end of this method.
        if (SaveController.GetSaveObject<LevelNumberSave>(LevelSaveKey) is { } levelSave) levelSave.levelNumber = Math.Max(0, level);

        var newMoney = Math.Max(0, money);
        // The merged balance replaces the local one and is not added to it: 120 locally and 80
        // merged ends as 80. Equal balances skip the write, so the wallet's setter is not called
        // for nothing.
        var oldMoney = ReadMoney();
        if (newMoney != oldMoney)
        {
            WriteMoney(newMoney);
            NorvikSdkStorage.Log?.Info(LogPrefix + "wallet applied. money " + Text(oldMoney) + " -> " + Text(newMoney) + " (merged wallet.saved_at=" + Text(savedAt) + ")");
        }

        // Only the listed types are written; other upgrade names in the snapshot have passed
        // validation but are ignored here.
        for (var i = 0; i < CloudUpgradeTypes.Count; i++)
        {
            var record = SaveController.GetSaveObject<UpgradeSavableObject>(RecordName(CloudUpgradeTypes[i]));
            if (record is not null) record.upgradeLevel = Math.Max(0, upgradeLevels[i]);
        }

        // If the skin controller is ready, this unlocks, selects and forces a save at once, with
        // level, money and upgrades already in place. If not, the skins wait and the projection
        // saves by itself once it has applied them, so the save below does not cover them.
        NorvikSdkSkinProjection.Project(unlockedSkins, selectedSkin);

        // The bridge may ask before its sign-in event has reached the host; the merged copy is that account's.
        var ledgerOwner = NorvikSdkHost.GetUserId();
        EnsureLedgerOf(ledgerOwner.Length > 0 ? ledgerOwner : owner);
        Ledger.MergeFrom(transactions, redeems);

        SaveController.MarkAsSaveIsRequired();
        SaveController.Save(forceSave: true, useThreads: false);
        // Comes last, so that whoever reacts to the notice finds the new balance already set.
        OnlineUiRefresh.NotifyCurrencyChanged();
    }

    // Keys read or merged before the start-up loads the signed-in account's ledger would belong to no account
    // (and be dropped by that load), so the ledger is made current for the signed-in user first.
    private void EnsureLedgerOf(string userId)
    {
        // Without a user id the ledger is left as it is, so keys are then read from or merged into
        // whatever it currently holds.
        if (userId.Length > 0) Ledger.EnsureLoaded(userId);
    }

    private static bool MoneyInWallet()
    {
        // An initialized controller is not enough: the money entry must be among its currencies
        // before ReadMoney and WriteMoney go through the wallet.
        if (!CurrencyController.IsInitialized) return false;
        var currencies = CurrencyController.Currencies;
        for (var i = 0; i < currencies.Length; i++)
        {
            if (currencies[i].currencyType == CurrencyType.Money) return true;
        }
        return false;
    }

    /// <summary>
    /// The record's name ends in the numeric value of CurrencyType.Money, so renumbering that enum
    /// would point this at a different record.
    /// </summary>
    private static Currency.Save? MoneyRecord() =>
        SaveController.IsSaveLoaded ? SaveController.GetSaveObject<Currency.Save>(CurrencyController.SAVE_NAME_PREFIX + (int)CurrencyType.Money) : null;

    // A value the target type cannot hold is refused like a negative one.
    private static string? RangeFailure(JsonElement obj, string name, SnapshotReaders.Outcome outcome, long value, string path)
    {
        // The number did not fit its type, so the passed value says nothing and the sign is taken
        // from the raw text. For level, -5000000000 gives "negative level" and 5000000000 gives
        // "out of range level".
        if (outcome == SnapshotReaders.Outcome.OutOfRange)
        {
            return SnapshotReaders.TryGetMember(obj, name, out var member) && member.GetRawText().StartsWith('-') ? "negative " + path : "out of range " + path;
        }
        return value < 0 ? "negative " + path : null;
    }

    private static void MoveInto(JsonObject root, JsonObject wallet, string name)
    {
        if (!root.TryGetPropertyValue(name, out var value)) return;
        // A JSON node can have only one parent, so it has to be detached from the root before the
        // wallet takes it; the other order would throw. A top-level value overwrites one of the
        // same name in the wallet, and an absent one leaves the wallet's alone.
        root.Remove(name);
        wallet[name] = value;
    }

    private static void CopyKeys(IReadOnlyList<string> source, List<string> target)
    {
        for (var i = 0; i < source.Count; i++)
        {
            // Empty keys are dropped and the order is kept; repeated keys are not filtered out
            // here.
            if (!string.IsNullOrEmpty(source[i])) target.Add(source[i]);
        }
    }

    private static string Compact(JsonElement element)
    {
        using var buffer = new MemoryStream();
        // Writing the element anew drops the whitespace of the source text, which keeps the log
        // entry on one line. The writer is disposed first so that all its bytes are in the stream.
        using (var writer = new Utf8JsonWriter(buffer)) element.WriteTo(writer);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// The invariant culture keeps digits and minus sign the same in the log on every device; int
    /// arguments widen to long without loss.
    /// </summary>
    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
