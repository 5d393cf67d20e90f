using System.Globalization;
using System.Text.Json;
using Corvel.Upgrades;

namespace Corvel;

/// <summary>
/// The money and upgrade stages a player holds when each level starts, as an earlier balance run found them (the good
/// bot's progress); another bot then plays every level from the same footing.
/// </summary>
public sealed class UpgradePlan
{
    private readonly Dictionary<int, Entry> levels = new();

    public int Count => levels.Count;

    public void Add(int levelNumber, int money, IReadOnlyDictionary<string, int> stages) =>
        levels[levelNumber] = new Entry(money, new Dictionary<string, int>(stages, StringComparer.Ordinal));

    /// <summary>The money and the stage of every active upgrade (in the controller's order) for that level; false when the plan has no entry.</summary>
    public bool TryGet(int levelNumber, out int money, out int[] stages)
    {
        money = 0;
        stages = [];
        if (!levels.TryGetValue(levelNumber, out var entry)) return false;
        money = entry.Money;
        var upgrades = UpgradesController.ActiveUpgrades;
        stages = new int[upgrades.Length];
        for (var i = 0; i < upgrades.Length; i++)
        {
            entry.Stages.TryGetValue(upgrades[i].UpgradeType.ToString(), out var stage);
            stages[i] = Math.Clamp(stage, 0, Math.Max(0, upgrades[i].UpgradesCount - 1));
        }
        return true;
    }

    /// <summary>
    /// Reads the "balance" rows of a run report ("game" → "balance": levelNumber, moneyAtStart, upgradesAtStart such as
    /// "Damage 2, FireRate 1, PlayerHealth 0"). Null with <paramref name="error"/> set when the text is not such a report.
    /// </summary>
    public static UpgradePlan? FromReport(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("game", out var game) || game.ValueKind != JsonValueKind.Object
                || !game.TryGetProperty("balance", out var rows) || rows.ValueKind != JsonValueKind.Array)
            {
                error = "the report has no balance rows (game.balance)";
                return null;
            }
            var plan = new UpgradePlan();
            foreach (var row in rows.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty("levelNumber", out var number) || !number.TryGetInt32(out var levelNumber)
                    || !row.TryGetProperty("moneyAtStart", out var moneyElement) || !moneyElement.TryGetInt32(out var money)
                    || !row.TryGetProperty("upgradesAtStart", out var text) || text.ValueKind != JsonValueKind.String)
                {
                    error = "a balance row lacks levelNumber, moneyAtStart or upgradesAtStart";
                    return null;
                }
                if (!TryParseStages(text.GetString()!, out var stages))
                {
                    error = $"level {levelNumber}: the upgrades '{text.GetString()}' cannot be read";
                    return null;
                }
                plan.Add(levelNumber, money, stages);
            }
            return plan;
        }
        catch (JsonException e)
        {
            error = "the report is not JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>"Damage 2, FireRate 1" → Damage = 2, FireRate = 1 (the text <see cref="UpgradeShopper.Describe"/> writes).</summary>
    public static bool TryParseStages(string text, out Dictionary<string, int> stages)
    {
        stages = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var space = part.LastIndexOf(' ');
            if (space <= 0 || !int.TryParse(part.AsSpan(space + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var stage)) return false;
            stages[part[..space]] = stage;
        }
        return true;
    }

    private sealed record Entry(int Money, Dictionary<string, int> Stages);
}
