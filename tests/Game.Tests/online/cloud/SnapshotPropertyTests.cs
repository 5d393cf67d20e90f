/*
 * Checks that a cloud snapshot carries player progress without loss and that a damaged one is
 * either refused untouched or applied whole. The first property puts random progress into one
 * CloudWorld, builds its JSON, applies that to a second world and expects the same text back. The
 * second stacks random mutations on a valid snapshot and compares a fingerprint of snapshot, save
 * file and preferences around a refusal. Progress lives in static controllers and a static ledger,
 * so the samples run on one thread and the first property disposes one world before it opens the
 * next.
 */
using System.Text.Json.Nodes;
using Brisko.NorvikSdk;
using Corvel;
using CsCheck;

namespace Game.Tests.Online.Cloud;

/// <summary>Random progress survives build, migration and application; mutated snapshots are refused whole or applied whole.</summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class SnapshotPropertyTests
{
    /// <summary>
    /// Index 0 is the skin Put does not unlock itself; the Unlocked flags start at index 1, which
    /// is why their array is one shorter than this one.
    /// </summary>
    private static readonly string[] SkinIds = ["cap", "beret", "crown", "visor"];

    /// <summary>
    /// The arrays are positional: Upgrades follows the order Damage, FireRate, PlayerHealth, and
    /// Unlocked[i] stands for SkinIds[i + 1]. Selected is an index into SkinIds and may name a
    /// locked skin. Legacy is no progress at all: it decides whether the snapshot is rewritten to
    /// schema 1 before migration.
    /// </summary>
    private sealed record Progress(int Level, int Money, int[] Upgrades, bool[] Unlocked, int Selected, string[] Transactions, string[] Redeems, bool Legacy);

    /// <summary>
    /// Level and money span the whole non-negative int range, and upgrades stop at 100000, one
    /// below the 100001 that a mutation tries. The key arrays hold up to eight strings of up to
    /// twelve characters, so empty and repeated keys can occur and the ledger has to cope with
    /// them.
    /// </summary>
    private static readonly Gen<Progress> Progresses =
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], Gen.Int[0, 100000].Array[3], Gen.Bool.Array[SkinIds.Length - 1], Gen.Int[0, SkinIds.Length - 1])
            .Select(Gen.String[0, 12].Array[0, 8], Gen.String[0, 12].Array[0, 8], Gen.Bool,
                (a, transactions, redeems, legacy) => new Progress(a.Item1, a.Item2, a.Item3, a.Item4, a.Item5, transactions, redeems, legacy));

    /// <summary>
    /// Writes the progress into the static controllers and the ledger, so the given world must
    /// still be open. Skins are unlocked before one is selected, because the selection depends on
    /// what is unlocked.
    /// </summary>
    private static SkinController Put(CloudWorld w, Progress p)
    {
        CloudWorld.LevelRecord.levelNumber = p.Level;
        CurrencyController.Set(CurrencyType.Money, p.Money);
        string[] types = ["Damage", "FireRate", "PlayerHealth"];
        for (var i = 0; i < types.Length; i++) CloudWorld.UpgradeRecord(types[i]).upgradeLevel = p.Upgrades[i];
        var skins = w.Skins(SkinIds);
        for (var i = 0; i < p.Unlocked.Length; i++)
        {
            if (p.Unlocked[i]) skins.UnlockSkin(SkinIds[i + 1], select: false);
        }
        // A locked choice is skipped and the current selection stays. With Selected = 2 and
        // Unlocked = [true, false, false], "crown" is governed by Unlocked[1], which is false, so
        // nothing is selected here.
        if (skins.IsSkinUnlocked(SkinIds[p.Selected])) skins.SelectSkin(SkinIds[p.Selected]);
        var ledger = NorvikSdkTransactionLedger.Instance;
        // The account has to be loaded before keys are recorded; an unloaded ledger would store
        // them under a prefix without a user.
        ledger.EnsureLoaded(CloudWorld.User);
        foreach (var key in p.Transactions) ledger.RecordTransaction(key);
        foreach (var key in p.Redeems) ledger.RecordRedeem(key);
        return skins;
    }

    /// <summary>
    /// Turns a built snapshot into the older layout, in which money and saved_at sit at the root
    /// and there is no wallet object. It needs a snapshot whose wallet holds both values.
    /// </summary>
    private static string ToSchema1(string json)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        var wallet = root["wallet"]!.AsObject();
        root.Remove("wallet");
        root["schema_version"] = 1;
        // The number is read out and wrapped in a new node, because a JsonNode that already has a
        // parent cannot be attached to another one.
        root["money"] = wallet["money"]!.GetValue<int>();
        root["saved_at"] = wallet["saved_at"]!.GetValue<long>();
        return root.ToJsonString();
    }

    [Fact]
    public void Random_progress_is_built_migrated_applied_on_a_fresh_install_and_built_again_unchanged() =>
        Progresses.Sample(p =>
        {
            string built;
            // The block ends the first world before the second opens; with both alive, the static
            // services would be shared between them.
            using (var first = new CloudWorld())
            {
                Put(first, p);
                built = new NorvikSdkSnapshotAdapter().BuildSnapshotJson();
            }
            using var second = new CloudWorld();
            second.Skins(SkinIds);
            var provider = new NorvikSdkSnapshotProvider(new NorvikSdkSnapshotAdapter());
            provider.ApplySnapshot(provider.MigrateSnapshot(p.Legacy ? ToSchema1(built) : built));

            // Comparing the text also covers saved_at and the order of keys, so applying must keep
            // the wallet's time instead of stamping a new one.
            Assert.Equal(built, provider.BuildSnapshot());
            // Applying what came from the cloud must not count as a local change, or it would ask
            // for an upload of the same data.
            Assert.Empty(second.Reasons("markCloudDirty"));
            Assert.Empty(second.Log.Errors);
        }, iter: 60, threads: 1);

    /// <summary>Changes to a valid snapshot, each by its JSON text.</summary>
    private static readonly Func<string, string>[] Mutations =
    [
        s => Set(s, "schema_version", JsonValue.Create(0)),
        s => Set(s, "schema_version", JsonValue.Create(3)),
        s => Set(s, "schema_version", JsonValue.Create("x")),
        s => Set(s, "schema_version", JsonValue.Create(1e40)),
        s => Set(s, "schema_version", null),
        s => s.Insert(1, "\"level\":1,"),
        s => Remove(s, "schema_version"),
        s => Set(s, "owner_user_id", JsonValue.Create("mallory")),
        s => Set(s, "owner_user_id", JsonValue.Create(12)),
        s => Set(s, "level", JsonValue.Create(-1)),
        s => Set(s, "level", JsonValue.Create(3e9)),
        s => Set(s, "level", JsonValue.Create(-1e300)),
        s => Set(s, "level", JsonValue.Create(2.5)),
        s => Set(s, "level", JsonValue.Create("abc")),
        s => Set(s, "level", new JsonArray()),
        s => Set(s, "wallet", JsonValue.Create("rich")),
        s => Set(s, "wallet", new JsonObject { ["money"] = -1 }),
        s => Set(s, "wallet", new JsonObject { ["money"] = 1e20 }),
        s => Set(s, "wallet", new JsonObject { ["money"] = "12", ["saved_at"] = 5 }),
        s => Set(s, "wallet", new JsonObject { ["money"] = 1, ["saved_at"] = -5 }),
        s => Set(s, "wallet", new JsonObject { ["saved_at"] = 1e30 }),
        s => Set(s, "upgrades", new JsonArray(1, 2)),
        s => Set(s, "upgrades", new JsonObject { ["Damage"] = "3" }),
        s => Set(s, "upgrades", new JsonObject { ["Damage"] = 100001 }),
        s => Set(s, "upgrades", new JsonObject { ["FireRate"] = -1 }),
        s => Set(s, "upgrades", new JsonObject { ["Laser"] = 5, ["Damage"] = 1 }),
        s => Set(s, "upgrades", new JsonObject { ["PlayerHealth"] = 1e30 }),
        s => Set(s, "upgrades", new JsonObject { ["Damage"] = null }),
        s => Set(s, "unlocked_skin_ids", new JsonArray(1, null, "", "crown", new JsonObject())),
        s => Set(s, "unlocked_skin_ids", JsonValue.Create("crown")),
        s => Set(s, "processed_transactions", new JsonObject { ["a"] = 1 }),
        s => Set(s, "processed_redeems", new JsonArray("r", "r", 5)),
        s => Set(s, "selected_skin_id", JsonValue.Create(new string('s', 1_000_000))),
        s => Set(s, "processed_transactions", new JsonArray(new string('t', 1_000_000))),
        s => s.Insert(1, "\"deep\":" + new string('[', 1000) + new string(']', 1000) + ","),
        s => s.Insert(1, "\"deep\":" + new string('[', 40) + new string(']', 40) + ","),
        s => s[..(s.Length / 2)],
        s => s.Replace("{", "[", StringComparison.Ordinal),
        s => "",
        s => "null",
        s => "\"" + s.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"",
    ];

    /// <summary>
    /// Replaces or adds one root property. A null value writes a JSON null and does not remove the
    /// property; Remove does that. The text must be a JSON object, which the caller checks with
    /// IsObject.
    /// </summary>
    private static string Set(string json, string name, JsonNode? value)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        root[name] = value;
        return root.ToJsonString();
    }

    private static string Remove(string json, string name)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        root.Remove(name);
        return root.ToJsonString();
    }

    /// <summary>
    /// Tells whether Set and Remove can work on the text. Broken JSON, or nesting beyond the
    /// parser's limit, ends in a JsonException and gives false.
    /// </summary>
    private static bool IsObject(string json)
    {
        try
        {
            // Reading Count is the point of the comparison: JsonObject fills its properties
            // lazily, and a repeated name, as left by the inserted second "level", only then
            // throws the ArgumentException caught below.
            return JsonNode.Parse(json) is JsonObject o && o.Count >= 0;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Joins what a refusal must leave alone: the snapshot as built now, the bytes of the save file
    /// ("-" if there is none) and the preferences. The keys are sorted so that their enumeration
    /// order cannot cause a difference, and read both as text and as number because a key does not
    /// tell its type.
    /// </summary>
    private static string Fingerprint(CloudWorld w) =>
        new NorvikSdkSnapshotAdapter().BuildSnapshotJson() + "|" + (File.Exists(w.SavePath) ? Convert.ToBase64String(File.ReadAllBytes(w.SavePath)) : "-") +
        "|" + string.Join(",", w.World.Prefs.Keys.Order(StringComparer.Ordinal).Select(k => k + "=" + w.World.Prefs.GetString(k) + w.World.Prefs.GetInt(k)));

    [Fact]
    public void Mutated_snapshots_are_refused_with_nothing_changed_or_applied_whole_and_never_escape_otherwise()
    {
        using var w = new CloudWorld();
        Put(w, new Progress(5, 900, [1, 2, 3], [true, false, false], 1, ["order-1"], ["code-1"], false));
        // Saving up front lets the fingerprint compare real file bytes from the first sample on.
        SaveController.Save(forceSave: true, useThreads: false);
        var provider = new NorvikSdkSnapshotProvider(new NorvikSdkSnapshotAdapter());
        var valid = provider.BuildSnapshot();
        var refused = 0;

        Gen.Int[0, Mutations.Length - 1].Array[1, 3].Sample(picks =>
        {
            var mutated = valid;
            // Mutations build on each other only while the text is still an object. If the first
            // pick cuts the text in half and the second sets level to -1, the second starts again
            // from the valid snapshot and the cut is lost.
            foreach (var pick in picks) mutated = Mutations[pick](IsObject(mutated) ? mutated : valid);
            var before = Fingerprint(w);
            try
            {
                provider.ApplySnapshot(mutated);
            }
            catch (NorvikSdkSnapshotException)
            {
                refused++;
                // The early return still passes through the finally block, so the suppression
                // check also covers refusals.
                Assert.Equal(before, Fingerprint(w));
                return;
            }
            catch (System.Text.Json.JsonException)
            {
                Assert.Fail("A snapshot that is not JSON must be refused as such.");
            }
            finally
            {
                Assert.False(NorvikSdkCloudBridge.IsSuppressed);
            }
            // Applied whole: what is built now is valid, and applying it again changes nothing.
            var after = provider.BuildSnapshot();
            provider.ApplySnapshot(after);
            Assert.Equal(after, provider.BuildSnapshot());
            Assert.True(CurrencyController.Get(CurrencyType.Money) >= 0);
            // Later samples start from the valid snapshot again, not from what this mutation left
            // behind.
            provider.ApplySnapshot(valid);
        }, iter: 200, threads: 1);

        // Without a single refusal the fingerprint comparison would never have run and the test
        // would pass without proving it. The plain counter relies on the single thread.
        Assert.True(refused > 0);
    }
}
