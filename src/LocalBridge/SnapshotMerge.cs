/*
 * Combines two JSON snapshots of one account's progress into one, and answers small questions
 * about a stored copy. Merge parses both texts, picks one side's wallet by its save time, then
 * builds the result member by member through helpers that take the maximum or the union. Bad input
 * is handled at two levels: text that is not a JSON object makes Merge throw, while a missing or
 * mistyped member reads as 0, an empty text or an empty list. SchemaOf and ProcessedRedeems turn
 * malformed JSON into a default answer instead. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LocalBridge;

/// <summary>
/// Merges the account's cloud copy with a device's snapshot (schema 2), as docs/online-bridge.md says:
/// the higher level and upgrade levels, the wallet with the newer "saved_at" (the device's on a tie), the
/// union of handled transaction and gift-code keys and of unlocked skins. The result is written compactly
/// in the snapshot's member order and belongs to the signed-in account.
/// </summary>
public static class SnapshotMerge
{
    /// <summary>
    /// Stamped on each merged result whatever version the inputs carry; Merge does not check
    /// theirs.
    /// </summary>
    public const int SchemaVersion = 2;

    /// <summary>
    /// Fixes the order in which these three are written; other upgrade names follow in the order
    /// they are first met.
    /// </summary>
    private static readonly string[] UpgradeOrder = ["Damage", "FireRate", "PlayerHealth"];
    private const long MaxUpgradeLevel = 100_000;

    /// <summary>The merged snapshot; <paramref name="remoteJson"/> may be null (no cloud copy yet).</summary>
    /// <exception cref="FormatException">A snapshot is not a JSON object.</exception>
    public static string Merge(string? remoteJson, string localJson, string ownerUserId)
    {
        var local = ParseObject(localJson, "device snapshot");
        var remote = string.IsNullOrWhiteSpace(remoteJson) ? null : ParseObject(remoteJson, "cloud copy");

        var localWallet = Wallet(local);
        (long SavedAt, long Money)? remoteWallet = remote is null ? null : Wallet(remote);
        // A missing "saved_at" counts as 0, so a cloud wallet without one never wins. With device
        // 100 and cloud 250 the cloud's money is taken whole, even when it is lower; balances are
        // never added or maximised.
        var remoteWins = remoteWallet is not null && remoteWallet.Value.SavedAt > localWallet.SavedAt;
        var wallet = remoteWins ? remoteWallet!.Value : localWallet;
        // The wallet's winner also decides the selected skin; the other side's choice is used only
        // when the winner's is empty. The other side is null when there is no cloud copy.
        var (winner, other) = remoteWins ? (remote!, local) : (local, remote);

        var merged = new JsonObject
        {
            ["schema_version"] = SchemaVersion,
            ["owner_user_id"] = ownerUserId,
            ["level"] = Math.Clamp(Math.Max(ReadLong(local, "level"), remote is null ? 0 : ReadLong(remote, "level")), 0, int.MaxValue),
            ["wallet"] = new JsonObject { ["saved_at"] = wallet.SavedAt, ["money"] = wallet.Money },
            ["upgrades"] = Upgrades(local, remote),
            ["unlocked_skin_ids"] = Union(Strings(local, "unlocked_skin_ids"), remote is null ? [] : Strings(remote, "unlocked_skin_ids")),
            ["selected_skin_id"] = FirstNonEmpty(ReadString(winner, "selected_skin_id"), other is null ? "" : ReadString(other, "selected_skin_id")),
            ["processed_transactions"] = Union(remote is null ? [] : Strings(remote, "processed_transactions"), Strings(local, "processed_transactions")),
            ["processed_redeems"] = Union(remote is null ? [] : Strings(remote, "processed_redeems"), Strings(local, "processed_redeems")),
        };
        return merged.ToJsonString();
    }

    /// <summary>The schema version of a stored copy, or -1 when it has none.</summary>
    public static int SchemaOf(string json)
    {
        try
        {
            var o = JsonNode.Parse(json) as JsonObject;
            // A version that is present but unreadable as a number gives 0, not -1.
            return o is null || !o.ContainsKey("schema_version") ? -1 : (int)Math.Clamp(ReadLong(o, "schema_version"), int.MinValue, int.MaxValue);
        }
        catch (JsonException)
        {
            return -1;
        }
    }

    /// <summary>The gift-code keys a snapshot says the game has granted.</summary>
    public static IReadOnlySet<string> ProcessedRedeems(string? json)
    {
        // No copy, malformed JSON and a non-object all give an empty set, the same answer as a
        // copy with nothing granted.
        if (string.IsNullOrWhiteSpace(json)) return new HashSet<string>();
        try
        {
            return JsonNode.Parse(json) is JsonObject o ? new HashSet<string>(Strings(o, "processed_redeems"), StringComparer.Ordinal) : new HashSet<string>();
        }
        catch (JsonException)
        {
            return new HashSet<string>();
        }
    }

    private static JsonObject ParseObject(string json, string what)
    {
        try
        {
            // Nesting deeper than 64 levels fails as a JsonException and so reaches the caller as
            // a FormatException, as does a bare JSON null.
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 64 }) as JsonObject
                ?? throw new FormatException($"The {what} is not a JSON object.");
        }
        catch (JsonException e)
        {
            throw new FormatException($"The {what} is not JSON: {e.Message}", e);
        }
    }

    private static (long SavedAt, long Money) Wallet(JsonObject o)
    {
        // A legacy copy keeps both at the top.
        var w = o["wallet"] as JsonObject ?? o;
        // Both numbers come from the same object, so a balance stays paired with its own save
        // time. Money is held within 0 to int.MaxValue.
        return (Math.Max(0, ReadLong(w, "saved_at")), Math.Clamp(ReadLong(w, "money"), 0, int.MaxValue));
    }

    private static JsonObject Upgrades(JsonObject local, JsonObject? remote)
    {
        var levels = new Dictionary<string, long>(StringComparer.Ordinal);
        var order = new List<string>(UpgradeOrder);
        foreach (var source in new[] { local, remote })
        {
            if (source?["upgrades"] is not JsonObject u) continue;
            foreach (var (name, value) in u)
            {
                // Clamping comes before the comparison, so a stored 150000 counts as 100000 and a
                // negative level as 0. Device 3 and cloud 5 give 5.
                var level = Math.Clamp(ToLong(value), 0, MaxUpgradeLevel);
                levels[name] = levels.TryGetValue(name, out var seen) ? Math.Max(seen, level) : level;
                if (!order.Contains(name)) order.Add(name);
            }
        }
        var result = new JsonObject();
        foreach (var name in order)
        {
            // An upgrade that neither side mentions is left out rather than written as 0.
            if (levels.TryGetValue(name, out var level)) result[name] = level;
        }
        return result;
    }

    private static JsonArray Union(List<string> first, List<string> second)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new JsonArray();
        foreach (var s in first.Concat(second))
        {
            // Comparison is ordinal, so keys differing only in case both stay. The first
            // appearance sets the position, which makes the argument order visible in the output.
            if (s.Length > 0 && seen.Add(s)) result.Add((JsonNode)JsonValue.Create(s));
        }
        return result;
    }

    private static List<string> Strings(JsonObject o, string name)
    {
        var list = new List<string>();
        if (o[name] is not JsonArray a) return list;
        foreach (var item in a)
        {
            if (item is null) continue;
            // A non-text entry is kept as its JSON text, so the number 17 and the text "17" become
            // one key in a union.
            list.Add(item is JsonValue v && v.TryGetValue<string>(out var s) ? s : item.ToJsonString());
        }
        return list;
    }

    private static string ReadString(JsonObject o, string name) =>
        o[name] switch
        {
            null => "",
            JsonValue v when v.TryGetValue<string>(out var s) => s,
            var other => other.ToJsonString(),
        };

    private static string FirstNonEmpty(string a, string b) => a.Length > 0 ? a : b;

    private static long ReadLong(JsonObject o, string name) => ToLong(o[name]);

    private static long ToLong(JsonNode? node)
    {
        if (node is not JsonValue v) return 0;
        if (v.TryGetValue<long>(out var l)) return l;
        // Fractions round down: 12.7 gives 12 and -0.5 gives -1.
        if (v.TryGetValue<double>(out var d)) return double.IsFinite(d) ? (long)Math.Clamp(Math.Floor(d), long.MinValue, long.MaxValue) : 0;
        // Numbers written as text count too, so "42" gives 42, but "1.5" does not parse and ends
        // as 0.
        if (v.TryGetValue<string>(out var s) && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)) return parsed;
        if (v.GetValueKind() == JsonValueKind.Number && decimal.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var m))
        {
            // The range is tested first because casting an out-of-range decimal to long throws an
            // OverflowException.
            return m > long.MaxValue ? long.MaxValue : m < long.MinValue ? long.MinValue : (long)decimal.Floor(m);
        }
        return 0;
    }
}
