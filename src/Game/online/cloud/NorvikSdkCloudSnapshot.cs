/*
 * Holds one snapshot as plain mutable data and turns it into JSON text.
 * NorvikSdkSnapshotAdapter.Build fills an instance and ToJson writes it; reading goes the other
 * way without this type, as the adapter takes values straight from the parsed JSON by the Field
 * names. Those names are therefore the stored format for both directions, and changing one makes
 * snapshots already written unreadable under it. Ranges are not checked here: the adapter clamps
 * the numbers when it builds and validates them when it applies.
 */
using System.Text;
using System.Text.Json;

namespace Brisko.NorvikSdk;

/// <summary>The cloud copy of the player's progress in memory, and its compact JSON form (schema 2).</summary>
public sealed class NorvikSdkCloudSnapshot
{
    public const int CurrentSchemaVersion = 2;
    public const int LegacySchemaVersion = 1;

    public const string FieldSchemaVersion = "schema_version";
    public const string FieldOwnerUserId = "owner_user_id";
    public const string FieldLevel = "level";
    public const string FieldWallet = "wallet";
    public const string FieldWalletSavedAt = "saved_at";
    public const string FieldWalletMoney = "money";
    public const string FieldUpgrades = "upgrades";
    public const string FieldUnlockedSkinIds = "unlocked_skin_ids";
    public const string FieldSelectedSkinId = "selected_skin_id";
    public const string FieldProcessedTransactions = "processed_transactions";
    public const string FieldProcessedRedeems = "processed_redeems";

    public int SchemaVersion { get; set; } = CurrentSchemaVersion;

    public string? OwnerUserId { get; set; } = "";

    public int Level { get; set; }

    public long WalletSavedAt { get; set; }

    public int WalletMoney { get; set; }

    /// <summary>Upgrade levels by type name, in insertion order.</summary>
    public List<KeyValuePair<string, int>> Upgrades { get; } = new();

    public List<string> UnlockedSkinIds { get; } = new();

    public string? SelectedSkinId { get; set; } = "";

    public List<string> ProcessedTransactions { get; } = new();

    public List<string> ProcessedRedeems { get; } = new();

    /// <summary>Sets an upgrade level, keeping the position of a name already present.</summary>
    public void SetUpgrade(string typeName, int level)
    {
        for (var i = 0; i < Upgrades.Count; i++)
        {
            if (!string.Equals(Upgrades[i].Key, typeName, StringComparison.Ordinal)) continue;
            // A KeyValuePair cannot be changed in place, so the whole entry is replaced at its
            // index, which is what keeps the order of the written members stable.
            Upgrades[i] = new KeyValuePair<string, int>(typeName, level);
            return;
        }
        Upgrades.Add(new KeyValuePair<string, int>(typeName, level));
    }

    /// <summary>The level stored for <paramref name="typeName"/>, or null.</summary>
    public int? GetUpgrade(string typeName)
    {
        for (var i = 0; i < Upgrades.Count; i++)
        {
            if (string.Equals(Upgrades[i].Key, typeName, StringComparison.Ordinal)) return Upgrades[i].Value;
        }
        return null;
    }

    /// <summary>The document, compact, its members in their fixed order; string arrays leave out empty entries.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer has its own buffer and passes the rest on to the stream when it is disposed,
        // so this block must close before the stream is read below.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber(FieldSchemaVersion, SchemaVersion);
            writer.WriteString(FieldOwnerUserId, OwnerUserId ?? "");
            writer.WriteNumber(FieldLevel, Level);
            writer.WriteStartObject(FieldWallet);
            writer.WriteNumber(FieldWalletSavedAt, WalletSavedAt);
            writer.WriteNumber(FieldWalletMoney, WalletMoney);
            writer.WriteEndObject();
            writer.WriteStartObject(FieldUpgrades);
            // Utf8JsonWriter does not reject repeated member names, so unique names depend on
            // entries being added through SetUpgrade and not directly to the list.
            for (var i = 0; i < Upgrades.Count; i++) writer.WriteNumber(Upgrades[i].Key, Upgrades[i].Value);
            writer.WriteEndObject();
            WriteArray(writer, FieldUnlockedSkinIds, UnlockedSkinIds);
            writer.WriteString(FieldSelectedSkinId, SelectedSkinId ?? "");
            WriteArray(writer, FieldProcessedTransactions, ProcessedTransactions);
            WriteArray(writer, FieldProcessedRedeems, ProcessedRedeems);
            writer.WriteEndObject();
        }
        // GetBuffer returns the stream's whole backing array without copying it; the array can be
        // longer than the data, so the decoding stops at Length.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteArray(Utf8JsonWriter writer, string name, List<string> values)
    {
        writer.WriteStartArray(name);
        for (var i = 0; i < values.Count; i++)
        {
            // Skipping an empty entry shortens the array: "a", "", "b" is written as two elements.
            if (!string.IsNullOrEmpty(values[i])) writer.WriteStringValue(values[i]);
        }
        writer.WriteEndArray();
    }
}
