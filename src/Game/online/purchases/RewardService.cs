using System.Globalization;
using System.Text.Json;

namespace Brisko.NorvikSdk;

/// <summary>
/// Reads reward descriptions ("rewardJson"): arrays of descriptions, named maps ("rewards", "item_map",
/// "itemMap"), item lists ("items", "reward_items", "rewardItems"), item records and top-level money keys,
/// all adding up. Only money (item 1) is ever credited.
/// </summary>
public sealed class RewardService
{
    private static readonly string[] MapKeys = ["rewards", "item_map", "itemMap"];
    private static readonly string[] ListKeys = ["items", "reward_items", "rewardItems"];
    private static readonly string[] ItemIdKeys = ["itemId", "item_id", "itemType", "item_type"];
    private static readonly string[] AmountKeys = ["amount", "count", "itemCount", "item_count"];
    private static readonly string[] MoneyKeys = ["money", "coin", "coins"];

    private readonly IGameRewardAdapter? adapter;

    public RewardService(IGameRewardAdapter? adapter) => this.adapter = adapter;

    /// <summary>The reward a description grants; null for a missing or null token, or when it grants nothing.</summary>
    public static RewardGrantData? BuildRewardData(JsonElement? token)
    {
        if (token is not { } value || value.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined) return null;
        var data = new RewardGrantData();
        Read(value, data);
        return data.HasAnyReward() ? data : null;
    }

    /// <summary>The sum of several rewards by item id; null when the sum is empty.</summary>
    public static RewardGrantData? MergeRewards(params RewardGrantData?[] values)
    {
        var merged = new RewardGrantData();
        foreach (var value in values)
        {
            if (value is null) continue;
            foreach (var (item, amount) in value.ItemCounts) merged.AddItem(item, amount);
        }
        return merged.HasAnyReward() ? merged : null;
    }

    public bool ApplyReward(JsonElement? token) => ApplyReward(BuildRewardData(token));

    public bool ApplyReward(RewardGrantData? data) => data is not null && data.HasAnyReward() && adapter is not null && adapter.ApplyReward(data);

    /// <summary>
    /// A number: 0 when missing; an integer as it is; a float rounded down; any other value as decimal text, 0
    /// when that is not a number. An integer beyond 32 bits throws <see cref="OverflowException"/>.
    /// </summary>
    public static int ReadInt(JsonElement? token)
    {
        if (token is not { } value || value.ValueKind == JsonValueKind.Undefined) return 0;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (value.TryGetInt64(out var whole))
            {
                if (whole is < int.MinValue or > int.MaxValue) throw new OverflowException("The amount " + whole + " is beyond the 32-bit range.");
                return (int)whole;
            }
            var raw = value.GetRawText();
            if (!raw.Contains('.') && !raw.Contains('e') && !raw.Contains('E')) throw new OverflowException("The amount " + raw + " is beyond the 32-bit range.");
            var floored = Math.Floor(value.GetDouble());
            return floored is >= int.MinValue and <= int.MaxValue ? (int)floored : 0;
        }
        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
    }

    private static void Read(JsonElement value, RewardGrantData data)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Array:
                foreach (var element in value.EnumerateArray()) Read(element, data);
                break;
            case JsonValueKind.Object:
                if (First(value, MapKeys) is { ValueKind: JsonValueKind.Object } map)
                {
                    foreach (var property in map.EnumerateObject()) AddNamed(property.Name, property.Value, data);
                }
                if (First(value, ListKeys) is { ValueKind: JsonValueKind.Array } list)
                {
                    foreach (var element in list.EnumerateArray())
                    {
                        if (element.ValueKind == JsonValueKind.Object) ReadItemRecord(element, data);
                    }
                }
                ReadItemRecord(value, data);
                foreach (var key in MoneyKeys)
                {
                    if (value.TryGetProperty(key, out var amount)) AddNamed(key, amount, data);
                }
                break;
        }
    }

    private static void ReadItemRecord(JsonElement record, RewardGrantData data)
    {
        var id = First(record, ItemIdKeys);
        if (id is null) return;
        var amount = ReadInt(First(record, AmountKeys));
        if (ReadInt(id) == BriskoItemCatalog.MoneyItemId && amount > 0) data.AddItem(BriskoItemCatalog.MoneyItemId, amount);
    }

    private static void AddNamed(string key, JsonElement amountToken, RewardGrantData data)
    {
        if (!BriskoItemCatalog.TryResolveAlias(key, out var item)) return;
        var amount = ReadInt(amountToken);
        if (amount > 0) data.AddItem(item, amount);
    }

    // The first key present decides, even when its value is unusable.
    private static JsonElement? First(JsonElement value, string[] keys)
    {
        foreach (var key in keys)
        {
            if (value.TryGetProperty(key, out var found)) return found;
        }
        return null;
    }
}
