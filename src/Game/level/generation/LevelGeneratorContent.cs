/*
 * Guards level generation by walking through generator settings and adding an entry to a
 * ContentReport for a value that LevelGenerator could not use. Load reads a file and passes the
 * result to Validate, while LevelGenerator.Create calls Validate directly and gives no generator
 * if the report grew. Validate goes group by group: line layout, gates, boosters, obstacles,
 * enemies, road and environment. Weighted lists go through Options, which hands usable items to a
 * callback, and the small range and chance helpers do the final comparisons. No state is kept
 * between calls; findings leave only through the report, so a check that adds nothing lets the
 * settings pass.
 */
using System.Globalization;

namespace Corvel.LevelEditor;

/// <summary>
/// Reads generator settings (JSON, as content is) and checks them against the level database: chances in [0, 1],
/// options to draw from wherever a chance can pick them, and ids that the catalogues know. The generator refuses
/// settings with any breach.
/// </summary>
public static class LevelGeneratorContent
{
    /// <summary>The folder of content/ that holds the shipped generator settings.</summary>
    public const string FOLDER = "levels/generator";

    /// <summary>Reads and checks one settings file; none when it cannot be read. Breaches name the file and the field.</summary>
    public static LevelGeneratorDatabase? Load(string root, string relativePath, LevelsDatabase db, ContentReport report)
    {
        // A null result ends the load here, since the checks below dereference the settings.
        var settings = ContentJson.Read<LevelGeneratorDatabase>(root, relativePath, report);
        if (settings is null) return null;
        // Breaches do not stop the load: the settings are still returned, so a caller has to look
        // at the report to know whether they are usable.
        Validate(settings, db, relativePath, report);
        settings.InitDropWeightedLists();
        return settings;
    }

    /// <summary>
    /// Adds breaches to the report and carries on, so one run can list several. Create compares the
    /// issue count before and after this call, so a rule takes effect only by adding an issue.
    /// </summary>
    public static void Validate(LevelGeneratorDatabase s, LevelsDatabase db, string file, ContentReport report)
    {
        if (s.linesAmount < 1) report.Add(file, "linesAmount", $"at least one line must be generated, not {s.linesAmount}");
        // LevelGenerator.LineOffset calls Handle on this object, so it must exist even when the
        // override is switched off. The value is checked only when enabled, and the negated
        // comparison also refuses NaN.
        if (s.overrideLineOffset is null) report.Add(file, "overrideLineOffset", "the field is missing");
        else if (s.overrideLineOffset.enabled && !(s.overrideLineOffset.value >= MIN_LINE_OFFSET))
            report.Add(file, "overrideLineOffset", $"lines {Num(s.overrideLineOffset.value)} apart would run into each other; the least is {Num(MIN_LINE_OFFSET)}");

        Chance(s.singleElementPerLineChance, "singleElementPerLineChance", file, report);
        Chance(s.twoElementsPerLineChance, "twoElementsPerLineChance", file, report);
        Chance(s.thereElementsPerLineChance, "thereElementsPerLineChance", file, report);
        // An enum can hold a number without a name. Lanes would treat such a value like its
        // default arm and place single elements at random, so it is refused here.
        if (!Enum.IsDefined(s.singleItemSpawnPositionType))
            report.Add(file, "singleItemSpawnPositionType", $"{(int)s.singleItemSpawnPositionType} is not a known placement");
        // The three chances are relative weights for Draw and need not add up to 1: 0.5, 0.5 and
        // 0.5 pass. With none above 0, Draw would fall back to its first option instead of
        // choosing.
        if (s.singleElementPerLineChance + s.twoElementsPerLineChance + s.thereElementsPerLineChance <= 0f)
            report.Add(file, "singleElementPerLineChance", "the chances of one, two and three elements per line are all 0, so no line can hold anything");

        Chance(s.gatesChance, "gatesChance", file, report);
        Chance(s.boostersChance, "boostersChance", file, report);
        Chance(s.obstaclesChance, "obstaclesChance", file, report);
        Chance(s.enemiesChance, "enemiesChance", file, report);
        if (s.gatesChance + s.boostersChance + s.obstaclesChance + s.enemiesChance <= 0f)
            report.Add(file, "gatesChance", "the chances of gates, boosters, obstacles and enemies are all 0, so every line would be empty");

        // When gates can't be drawn for a line, their lists may be empty, but options that are
        // present are still checked.
        var gateGroup = s.gatesChance > 0f;
        var gateTypes = 0f;
        gateTypes += Gifts(s.characterGateChance, s.characterGateOptions, "characterGate", gateGroup, GiftKind.Character, db, file, report);
        gateTypes += Gifts(s.weaponGateChance, s.weaponGateOptions, "weaponGate", gateGroup, GiftKind.Weapon, db, file, report);
        gateTypes += Gates(s.healthGateChance, s.healthGateSettings, "healthGate", gateGroup, file, report);
        gateTypes += Gates(s.damageGateChance, s.damageGateSettings, "damageGate", gateGroup, file, report);
        gateTypes += Gates(s.fireRateGateChance, s.fireRateGateSettings, "fireRateGate", gateGroup, file, report);
        gateTypes += Gates(s.rangeGateChance, s.rangeGateSettings, "rangeGate", gateGroup, file, report);
        gateTypes += Gates(s.moneyGateChance, s.moneyGateSettings, "moneyGate", gateGroup, file, report);
        // Without this rule, Draw in MakeGate would find no weight above 0 and return its first
        // entry, a character gate, although its chance is 0.
        if (gateGroup && gateTypes <= 0f) report.Add(file, "gatesChance", "lines can be made of gates but every kind of gate has a chance of 0");
        if (gateGroup) GateModels(s, db, file, report);

        // Boosters also appear on top of obstacles, so boostersChance alone does not decide. With
        // boostersChance 0, obstaclesChance 0.4 and one obstacle option whose booster chance is
        // 0.1, the booster lists are still needed.
        var boosterGroup = s.boostersChance > 0f || AnyBoosterOnTop(s);
        var boosterTypes = 0f;
        boosterTypes += Gifts(s.characterBoosterChance, s.characterBoosterOptions, "characterBooster", boosterGroup, GiftKind.Character, db, file, report);
        boosterTypes += Gifts(s.weaponBoosterChance, s.weaponBoosterOptions, "weaponBooster", boosterGroup, GiftKind.Weapon, db, file, report);
        boosterTypes += Boosters(s.healthBoosterChance, s.healthBoosterSettings, "healthBooster", boosterGroup, file, report);
        boosterTypes += Boosters(s.damageBoosterChance, s.damageBoosterSettings, "damageBooster", boosterGroup, file, report);
        boosterTypes += Boosters(s.fireRateBoosterChance, s.fireRateBoosterSettings, "fireRateBooster", boosterGroup, file, report);
        boosterTypes += Boosters(s.rangeBoosterChance, s.rangeBoosterSettings, "rangeBooster", boosterGroup, file, report);
        if (boosterGroup && boosterTypes <= 0f)
            report.Add(file, "boostersChance", "boosters can be placed (on lines or on obstacles) but every kind of booster has a chance of 0");
        if (boosterGroup) BoosterModels(s, db, file, report);

        // The callback receives a name such as "obstacleGenerationSettings #2", so a nested breach
        // reads "obstacleGenerationSettings #2.obstacleHealth".
        Options(s.obstacleGenerationSettings, "obstacleGenerationSettings", s.obstaclesChance > 0f, file, report, (o, name) =>
        {
            // MakeObstacle places nothing when the id is unknown, so a wrong id would otherwise
            // show only as a gap in the level.
            if (db.GetObstacleData(o.obstacleId) is null) report.Add(file, name, $"obstacle id '{o.obstacleId}' is not in the obstacles catalogue");
            Range(o.obstacleHealth, name + ".obstacleHealth", 1, file, report);
            Chance(o.doubleObstacleChance, name + ".doubleObstacleChance", file, report);
            Chance(o.chanceToSpawnBoosterOnTop, name + ".chanceToSpawnBoosterOnTop", file, report);
            Drops(o.dropSettings, name + ".dropSettings", file, report);
        });
        Options(s.enemyGenerationSettings, "enemyGenerationSettings", s.enemiesChance > 0f, file, report, (e, name) =>
        {
            // MakeEnemy copies the enemy and weapon ids into the record without looking them up,
            // so these two checks are what stops unknown ids from reaching a level.
            if (db.GetEnemyData(e.enemyId) is null) report.Add(file, name, $"enemy id '{e.enemyId}' is not in the enemies catalogue");
            if (db.GetGunData(e.gunId) is null) report.Add(file, name, $"weapon id '{e.gunId}' is not in the weapons catalogue");
            Range(e.health, name + ".health", 1, file, report);
            Range(e.damage, name + ".damage", 0, file, report);
            FloatRange(e.fireRate, name + ".fireRate", file, report);
            // FloatRange sets no lower limit, so the sign is tested here. The smaller end is used
            // because a reversed range is reported but still arrives here; a rate of 0 passes.
            if (e.fireRate is { } rate && Math.Min(rate.firstValue, rate.secondValue) < 0f) report.Add(file, name + ".fireRate", "the fire rate cannot be negative");
            Drops(e.dropSettings, name + ".dropSettings", file, report);
        });

        // LayRoad divides by the piece length and advances by it, and Lanes spreads elements over
        // the width, so both must be above 0.
        if (db.GetRoadData(s.roadType) is not { } road) report.Add(file, "roadType", $"road id '{s.roadType}' is not in the roads catalogue");
        else if (road.lengthAlongZ <= 0f || road.roadWidth <= 0f) report.Add(file, "roadType", $"road '{s.roadType}' has no length or width to lay lines on");
        // LayRoad uses the environment without a null check, so an unknown id would throw there. A
        // tile length of 0 is allowed, as LayRoad then steps by the road piece length.
        if (db.GetEnvironmentData(s.environmentType) is null)
            report.Add(file, "environmentType", $"environment id '{s.environmentType}' is not in the environment catalogue");
    }

    /// <summary>Lines closer than this would share a row of gates (their groups and the checker's overlap rule).</summary>
    public const float MIN_LINE_OFFSET = 4f;

    /// <summary>
    /// Tells Gifts which catalogue an explicit id belongs to, and whether the amount matters.
    /// </summary>
    private enum GiftKind
    {
        Character,
        Weapon,
    }

    /// <summary>
    /// Ignores option weights, so an obstacle option of weight 0 with a booster chance still makes
    /// the booster settings required.
    /// </summary>
    private static bool AnyBoosterOnTop(LevelGeneratorDatabase s)
    {
        if (s.obstaclesChance <= 0f) return false;
        for (var i = 0; i < s.obstacleGenerationSettings.Count; i++)
            if (s.obstacleGenerationSettings[i].item is { chanceToSpawnBoosterOnTop: > 0f }) return true;
        return false;
    }

    /// <summary>
    /// MakeGate writes an empty id when the catalogue has no model for the drawn type, so the gap
    /// is caught here. The table has to list the same pairs of chance and type as the Draw call in
    /// MakeGate.
    /// </summary>
    private static void GateModels(LevelGeneratorDatabase s, LevelsDatabase db, string file, ContentReport report)
    {
        (float chance, GateType type, string field)[] types =
        [
            (s.characterGateChance, GateType.GiveCharacter, "characterGateChance"), (s.weaponGateChance, GateType.GiveWeapon, "weaponGateChance"),
            (s.healthGateChance, GateType.Health, "healthGateChance"), (s.damageGateChance, GateType.Damage, "damageGateChance"),
            (s.fireRateGateChance, GateType.FireRate, "fireRateGateChance"), (s.rangeGateChance, GateType.Range, "rangeGateChance"),
            (s.moneyGateChance, GateType.Money, "moneyGateChance"),
        ];
        foreach (var (chance, type, field) in types)
            if (chance > 0f && db.GetGateData(type) is null) report.Add(file, field, $"the gates catalogue has no '{type}' gate to place");
    }

    /// <summary>
    /// Plays the part of GateModels for the types that MakeBooster draws; a type added there needs
    /// a row here too.
    /// </summary>
    private static void BoosterModels(LevelGeneratorDatabase s, LevelsDatabase db, string file, ContentReport report)
    {
        (float chance, BoosterType type, string field)[] types =
        [
            (s.characterBoosterChance, BoosterType.GiveCharacter, "characterBoosterChance"), (s.weaponBoosterChance, BoosterType.GiveWeapon, "weaponBoosterChance"),
            (s.healthBoosterChance, BoosterType.Health, "healthBoosterChance"), (s.damageBoosterChance, BoosterType.Damage, "damageBoosterChance"),
            (s.fireRateBoosterChance, BoosterType.FireRate, "fireRateBoosterChance"), (s.rangeBoosterChance, BoosterType.Range, "rangeBoosterChance"),
        ];
        foreach (var (chance, type, field) in types)
            if (chance > 0f && db.GetBoosterData(type) is null) report.Add(file, field, $"the boosters catalogue has no '{type}' booster to place");
    }

    /// <summary>
    /// The prefix builds the reported field names: "weaponGate" gives "weaponGateChance" and
    /// "weaponGateOptions". The list must offer something to draw only if both the group and this
    /// kind can be chosen.
    /// </summary>
    private static float Gifts(float chance, List<WeightedItem<ExplicitGateAndBoosterSettings>> options, string prefix, bool used, GiftKind kind,
        LevelsDatabase db, string file, ContentReport report)
    {
        Chance(chance, prefix + "Chance", file, report);
        Options(options, prefix + "Options", used && chance > 0f, file, report, (o, name) =>
        {
            // The amount is not checked for weapons, because MakeGate and MakeBooster copy it only
            // for characters.
            if (kind == GiftKind.Weapon && db.GetGunData(o.explicitID) is null)
                report.Add(file, name, $"weapon id '{o.explicitID}' is not in the weapons catalogue");
            if (kind == GiftKind.Character)
            {
                if (db.GetCharacterData(o.explicitID) is null) report.Add(file, name, $"character id '{o.explicitID}' is not in the characters catalogue");
                if (o.explicitAmount < 1) report.Add(file, name, $"it gives {o.explicitAmount} characters; it must give at least one");
            }
        });
        // Negative and NaN chances count as 0, so they cannot distort the caller's sum: -0.5 and
        // 0.5 give 0.5, not 0.
        return chance > 0f ? chance : 0f;
    }

    private static float Gates(float chance, List<WeightedItem<GateGenerationSettings>> options, string prefix, bool used, string file, ContentReport report)
    {
        Chance(chance, prefix + "Chance", file, report);
        Options(options, prefix + "Settings", used && chance > 0f, file, report, (o, name) =>
        {
            Numbers(o.operationType, o.valueRange, o.decimalPlacesAfterRounding, name, file, report);
            // MakeGate copies the step only when updateOnHit is set, so it is ignored otherwise. A
            // negative step is accepted.
            if (o.updateOnHit && (o.step == 0f || !float.IsFinite(o.step))) report.Add(file, name + ".step", "the gate changes on hit but its step is 0");
        });
        return chance > 0f ? chance : 0f;
    }

    private static float Boosters(float chance, List<WeightedItem<BoosterGenerationSettings>> options, string prefix, bool used, string file, ContentReport report)
    {
        Chance(chance, prefix + "Chance", file, report);
        Options(options, prefix + "Settings", used && chance > 0f, file, report,
            (o, name) => Numbers(o.operationType, o.valueRange, o.decimalPlacesAfterRounding, name, file, report));
        return chance > 0f ? chance : 0f;
    }

    /// <summary>
    /// Shared by gates and boosters, whose values both go through LevelGenerator.Value.
    /// </summary>
    private static void Numbers(OperationType operation, DuoFloat? range, int decimals, string name, string file, ContentReport report)
    {
        if (!Enum.IsDefined(operation)) report.Add(file, name + ".operationType", $"operation {(int)operation} is not a known value");
        if (decimals is < 0 or > MAX_DECIMALS) report.Add(file, name + ".decimalPlacesAfterRounding", $"{decimals} decimal places; use 0 to {MAX_DECIMALS}");
        FloatRange(range, name + ".valueRange", file, report);
        // FloatRange has already reported the missing range.
        if (range is null) return;
        // Sorted here because a reversed range is reported but not corrected.
        var low = MathF.Min(range.firstValue, range.secondValue);
        var high = MathF.Max(range.firstValue, range.secondValue);
        // The lower end decides, so 0 to 2 is refused. Rounding can still bring an accepted value
        // to 0, such as 0.04 at one decimal place, and Value then lifts it to 0.1.
        if (operation is OperationType.Divide or OperationType.Multiply && low <= 0f)
            report.Add(file, name + ".valueRange", $"a {(operation == OperationType.Divide ? "division" : "multiplication")} needs values above 0, and the range reaches {Num(low)}");
        // Only the upper end matters here: -5 to 10 passes, since Value turns a result of 0 or
        // below into the smallest rounding step, while -5 to 0 is refused.
        if (operation is OperationType.Plus or OperationType.Minus && high <= 0f)
            report.Add(file, name + ".valueRange", "the values are never above 0, so the gate or booster would change nothing");
    }

    /// <summary>
    /// LevelGenerator.Value clamps to the same limit, which makes 0.001 the smallest step a value
    /// can be lifted to.
    /// </summary>
    public const int MAX_DECIMALS = 3;

    /// <summary>
    /// Passes false for drawn, so a missing or empty list, or one with only zero weights, is
    /// accepted; SetDrop writes a record without a drop when it gets none.
    /// </summary>
    private static void Drops(List<WeightedItem<DropSettings>>? drops, string prefix, string file, ContentReport report) =>
        Options(drops, prefix, false, file, report, (d, name) =>
        {
            if (!Enum.IsDefined(d.dropType)) report.Add(file, name + ".dropType", $"drop type {(int)d.dropType} is not a known value");
            if (!Enum.IsDefined(d.dropCurrencyType)) report.Add(file, name + ".dropCurrencyType", $"currency {(int)d.dropCurrencyType} is not a known value");
            Range(d.dropItemsCount, name + ".dropItemsCount", 0, file, report);
            Range(d.dropItemValue, name + ".dropItemValue", 0, file, report);
        });

    /// <summary>
    /// Runs the check on items that are not null, so callbacks may dereference them freely. The
    /// drawn flag says whether a chance can lead to this list, and only then must it hold something
    /// with a weight above 0.
    /// </summary>
    private static void Options<T>(List<WeightedItem<T>>? options, string field, bool drawn, string file, ContentReport report, Action<T, string> check)
        where T : class
    {
        if (options is null || options.Count == 0)
        {
            if (drawn) report.Add(file, field, "the weighted list is empty, but its chance can pick it");
            return;
        }
        var total = 0f;
        for (var i = 0; i < options.Count; i++)
        {
            // Numbered from 1, so index 0 is reported as "#1".
            var name = $"{field} #{i + 1}";
            var option = options[i];
            if (option is null || option.item is null)
            {
                report.Add(file, name, "the option is empty");
                continue;
            }
            // A bad weight stays out of the total, where NaN would make the final comparison
            // useless. The item is still checked, so its other breaches show up in the same run.
            if (!float.IsFinite(option.weight) || option.weight < 0f) report.Add(file, name, $"the weight {Num(option.weight)} must be 0 or more");
            else total += option.weight;
            check(option.item, name);
        }
        if (drawn && total <= 0f) report.Add(file, field, "every weight is 0, so only the first option would ever be drawn");
    }

    private static void Chance(float chance, string field, string file, ContentReport report)
    {
        // Both ends are allowed. The test is written as a negation because NaN fails both
        // comparisons and would slip through a plain "below 0 or above 1".
        if (!(chance >= 0f && chance <= 1f)) report.Add(file, field, $"the chance {Num(chance)} is outside 0 to 1");
    }

    private static void Range(DuoInt? range, string field, int least, string file, ContentReport report)
    {
        if (range is null)
        {
            report.Add(file, field, "the range is missing");
            return;
        }
        // Equal ends are fine and give a fixed value. The two tests are independent: 5 to 0 with a
        // least of 1 is reported for its order and again for reaching 0.
        if (range.firstValue > range.secondValue) report.Add(file, field, $"the range runs from {range.firstValue} down to {range.secondValue}; write the lower end first");
        if (Math.Min(range.firstValue, range.secondValue) < least) report.Add(file, field, $"the range reaches {Math.Min(range.firstValue, range.secondValue)}; the least is {least}");
    }

    private static void FloatRange(DuoFloat? range, string field, string file, ContentReport report)
    {
        if (range is null)
        {
            report.Add(file, field, "the range is missing");
            return;
        }
        // Order is compared only between finite ends, as comparisons with NaN would say nothing.
        // Limits on the values are left to the callers.
        if (!float.IsFinite(range.firstValue) || !float.IsFinite(range.secondValue)) report.Add(file, field, "the range is not made of finite numbers");
        else if (range.firstValue > range.secondValue)
            report.Add(file, field, $"the range runs from {Num(range.firstValue)} down to {Num(range.secondValue)}; write the lower end first");
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine; 0.12345 prints as
    /// 0.123.
    /// </summary>
    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
