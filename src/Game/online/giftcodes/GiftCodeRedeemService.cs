/*
 * Turns a gift code's reward JSON into resolved items, and a list of such items into one line of
 * text. ResolveRewards tries the accepted shapes in turn: a map of names under a known key, a
 * single record, an array of records, then the object's own members as names. The adapter decides
 * which rewards count, and whatever it or the number rules refuse is skipped without an error.
 * Nothing is credited here.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;

namespace Brisko.Online;

/// <summary>Reads the reward items out of a gift code's reward JSON and writes their summary.</summary>
public static class GiftCodeRedeemService
{
    /// <summary>
    /// The order is the priority: the first name holding a positive number wins, so
    /// {"itemCount":0,"amount":5} gives 5.
    /// </summary>
    public static readonly string[] AmountFieldNames = ["itemCount", "item_count", "amount", "count", "num", "value"];
    public static readonly string[] ItemFieldNames = ["itemId", "item_id", "itemType", "item_type", "id"];
    private static readonly string[] MapKeys = ["rewards", "item_map", "itemMap"];

    public static List<GiftCodeRewardItem> ResolveRewardItems(string? rewardJson, IGiftCodeRewardAdapter? adapter, Log? log = null)
    {
        var items = new List<GiftCodeRewardItem>();
        if (string.IsNullOrWhiteSpace(rewardJson) || adapter is null) return items;
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(rewardJson);
            // The clone outlives the document, which is disposed at the end of this block.
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            log?.Error("[GiftCode] reward payload is not valid JSON; no reward is granted. " + e.Message);
            return items;
        }
        ResolveRewards(root, adapter, items);
        return items;
    }

    public static string BuildRewardSummary(IReadOnlyList<GiftCodeRewardItem> rewards, IGiftCodeRewardAdapter adapter)
    {
        if (rewards.Count == 0) return "";
        var order = new List<int>();
        var totals = new Dictionary<int, long>();
        foreach (var item in rewards)
        {
            if (item.Amount < 1) continue;
            // For a new id total is 0 and the id joins the order list, so ids appear as first met.
            // Amounts 50 and 30 of one item become a single entry ending in "x80".
            if (!totals.TryGetValue(item.ItemId, out var total)) order.Add(item.ItemId);
            totals[item.ItemId] = total + item.Amount;
        }
        var summary = new StringBuilder();
        foreach (var id in order)
        {
            if (summary.Length > 0) summary.Append(", ");
            summary.Append(adapter.GetRewardDisplayName(id)).Append('x').Append(totals[id].ToString(CultureInfo.InvariantCulture));
        }
        return summary.ToString();
    }

    private static void ResolveRewards(JsonElement value, IGiftCodeRewardAdapter adapter, List<GiftCodeRewardItem> items)
    {
        if (value.ValueKind == JsonValueKind.Object)
        {
            foreach (var key in MapKeys)
            {
                if (!value.TryGetProperty(key, out var map)) continue;
                if (map.ValueKind == JsonValueKind.Object)
                {
                    var before = items.Count;
                    foreach (var member in map.EnumerateObject()) AddNamed(member.Name, member.Value, adapter, items);
                    if (items.Count > before) return;
                }
                // Only the first map key that is present is looked at, even if its value is no
                // object. When it yields no item, the shapes below are still tried.
                break;
            }
        }
        // Tried before the member names, so {"id":1,"amount":50} is one record. If the adapter
        // refuses it, "id" and "amount" are themselves offered as reward names below.
        if (AddSingle(value, adapter, items)) return;
        if (value.ValueKind == JsonValueKind.Array)
        {
            // Elements must be plain records; a named map inside an array is not searched.
            foreach (var element in value.EnumerateArray()) AddSingle(element, adapter, items);
            return;
        }
        if (value.ValueKind == JsonValueKind.Object)
        {
            foreach (var member in value.EnumerateObject()) AddNamed(member.Name, member.Value, adapter, items);
        }
    }

    private static void AddNamed(string key, JsonElement value, IGiftCodeRewardAdapter adapter, List<GiftCodeRewardItem> items)
    {
        if (key.Length == 0 || !TryPositive(value, out var amount)) return;
        if (adapter.TryResolveNamedReward(key, amount, out var item) && item is not null) items.Add(item);
    }

    private static bool AddSingle(JsonElement value, IGiftCodeRewardAdapter adapter, List<GiftCodeRewardItem> items)
    {
        if (value.ValueKind != JsonValueKind.Object) return false;
        var id = FirstPositive(value, ItemFieldNames);
        var amount = FirstPositive(value, AmountFieldNames);
        // FirstPositive returns -1 or a number above 0, so an id of 0 counts as missing.
        if (id < 0 || amount < 1) return false;
        if (!adapter.TryResolveItemReward(id, amount, out var item) || item is null) return false;
        items.Add(item);
        return true;
    }

    private static int FirstPositive(JsonElement record, string[] names)
    {
        foreach (var name in names)
        {
            if (record.TryGetProperty(name, out var value) && TryPositive(value, out var number)) return number;
        }
        return -1;
    }

    /// <summary>A JSON integer, a float rounded down, or a decimal string; only above 0, and within 32 bits.</summary>
    private static bool TryPositive(JsonElement value, out int number)
    {
        number = 0;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                if (value.TryGetInt32(out number)) return number > 0;
                // Reached by fractions and by numbers beyond 32 bits: 2.9 gives 2, while 0.5 and
                // 3000000000 leave number at 0 and are refused.
                var floored = Math.Floor(value.GetDouble());
                if (floored is > 0 and <= int.MaxValue) number = (int)floored;
                return number > 0;
            case JsonValueKind.String:
                // Text must be a whole number: " 12 " gives 12, but "2.9" is refused, unlike the
                // JSON number 2.9.
                return int.TryParse(value.GetString()?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out number) && number > 0;
            default:
                return false;
        }
    }
}
