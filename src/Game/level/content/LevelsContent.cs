using System.Globalization;
using Engine;

namespace Corvel;

/// <summary>
/// Reads the level database ("levels/LevelsDatabase.json") and the level files it lists, resolves template names
/// and checks every rule the game relies on, so that broken content is a list of plain messages at start-up
/// rather than a fault in play.
/// </summary>
public static class LevelsContent
{
    public const string DATABASE_FILE = "levels/LevelsDatabase.json";

    public static LevelsDatabase? Load(string contentRoot, TemplateLibrary templates, ContentReport report)
    {
        var database = ContentJson.Read<LevelsDatabase>(contentRoot, DATABASE_FILE, report);
        if (database is null) return null;
        database.levels.Clear();
        for (var i = 0; i < database.levelFiles.Count; i++)
        {
            var file = database.levelFiles[i];
            var level = ContentJson.Read<LevelData>(contentRoot, file, report);
            if (level is null) continue;
            level.SourceName = file;
            database.levels.Add(level);
        }
        ResolveTemplates(database, templates, report);
        Validate(database, report);
        return database;
    }

    /// <summary>Looks every template name up; an unknown name is a breach and leaves the template unset.</summary>
    public static void ResolveTemplates(LevelsDatabase db, TemplateLibrary templates, ContentReport report)
    {
        Resolve(db.gatesData, "gatesData", templates, report);
        Resolve(db.boostersData, "boostersData", templates, report);
        Resolve(db.obstaclesData, "obstaclesData", templates, report);
        Resolve(db.enemiesData, "enemiesData", templates, report);
        Resolve(db.finishData, "finishData", templates, report);
        Resolve(db.roadsData, "roadsData", templates, report);
        Resolve(db.environmentData, "environmentData", templates, report);
        Resolve(db.charactersData, "charactersData", templates, report);
        Resolve(db.gunsData, "gunsData", templates, report);
        Resolve(db.bonusStages, "bonusStages", templates, report);
        for (var i = 0; i < db.levels.Count; i++)
        {
            var level = db.levels[i];
            if (level.overrideBonusStageName.Length == 0) continue;
            level.overrideBonusStage = templates.Find(level.overrideBonusStageName);
            if (level.overrideBonusStage is null)
                report.Add(LevelFile(level, i), "", $"the override bonus stage '{level.overrideBonusStageName}' is not a known template");
        }
    }

    /// <summary>Checks the database and every level against the rules of the content.</summary>
    public static void Validate(LevelsDatabase db, ContentReport report)
    {
        const string file = DATABASE_FILE;
        CheckCatalogue(db.gatesData, "gatesData", report);
        CheckCatalogue(db.boostersData, "boostersData", report);
        CheckCatalogue(db.obstaclesData, "obstaclesData", report);
        CheckCatalogue(db.enemiesData, "enemiesData", report);
        CheckCatalogue(db.finishData, "finishData", report);
        CheckCatalogue(db.roadsData, "roadsData", report);
        CheckCatalogue(db.environmentData, "environmentData", report);
        CheckCatalogue(db.charactersData, "charactersData", report);
        CheckCatalogue(db.gunsData, "gunsData", report);
        CheckCatalogue(db.bonusStages, "bonusStages", report);

        var cameraIds = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < db.cameraData.Count; i++)
        {
            var cam = db.cameraData[i];
            var record = $"cameraData #{i + 1} '{cam.id}'";
            if (!cameraIds.Add(cam.id)) report.Add(file, record, "the id is used twice in this list (only the first one is ever used)");
            if (cam.fov is <= 0f or >= 180f) report.Add(file, record, $"the field of view {Num(cam.fov)} is not between 0 and 180 degrees");
        }

        for (var i = 0; i < db.gatesData.Count; i++)
            CheckEnum(db.gatesData[i].gateType, file, $"gatesData #{i + 1} '{db.gatesData[i].id}'", "gate type", report);
        for (var i = 0; i < db.boostersData.Count; i++)
            CheckEnum(db.boostersData[i].boosterType, file, $"boostersData #{i + 1} '{db.boostersData[i].id}'", "booster type", report);

        var defaultGuns = 0;
        for (var i = 0; i < db.gunsData.Count; i++)
        {
            var gun = db.gunsData[i];
            var record = $"gunsData #{i + 1} '{gun.id}'";
            if (gun.isDefault) defaultGuns++;
            if (gun.bulletsCount < 1) report.Add(file, record, $"a shot must fire at least one bullet, not {gun.bulletsCount}");
            if (gun.fireRateMultiplier <= 0f) report.Add(file, record, "the fire-rate multiplier must be above 0");
            if (gun.bulletSpeed <= 0f) report.Add(file, record, "the bullet speed must be above 0");
            if (gun.bulletRangeMultiplier <= 0f) report.Add(file, record, "the bullet-range multiplier must be above 0");
            if (gun.spread < 0f) report.Add(file, record, "the spread cannot be negative");
        }
        if (defaultGuns == 0) report.Add(file, "gunsData", "no gun is marked as the default gun");

        for (var i = 0; i < db.charactersData.Count; i++)
        {
            var ch = db.charactersData[i];
            var record = $"charactersData #{i + 1} '{ch.id}'";
            CheckEnum(ch.characterType, file, record, "character type", report);
            CheckEnum(ch.shootingImpactType, file, record, "shooting impact type", report);
            if (ch.isGunLocked && db.GetGunData(ch.lockedGunId) is null)
                report.Add(file, record, $"locked gun id '{ch.lockedGunId}' is not in the guns catalogue");
        }
        foreach (CharacterType type in Enum.GetValues<CharacterType>())
        {
            var defaults = 0;
            for (var i = 0; i < db.charactersData.Count; i++)
                if (db.charactersData[i].isDefault && db.charactersData[i].characterType == type) defaults++;
            if (defaults > 1) report.Add(file, "charactersData", $"{defaults} characters of type '{type}' are marked as default; exactly one may be");
        }

        if (db.bonusStages.Count == 0) report.Add(file, "bonusStages", "the list is empty; every level needs a bonus stage");
        if (db.levels.Count == 0) report.Add(file, "levels", "there are no levels");

        for (var i = 0; i < db.levels.Count; i++) ValidateLevel(db, db.levels[i], LevelFile(db.levels[i], i), report);
    }

    private static void ValidateLevel(LevelsDatabase db, LevelData level, string file, ContentReport report)
    {
        CheckEnum(level.movementMode, file, "", "movement mode", report);
        CheckEnum(level.characterType, file, "", "character type", report);
        CheckEnum(level.rewardCurrency, file, "", "reward currency", report);
        if (db.GetCameraData(level.cameraDataId) is null)
            report.Add(file, "", $"camera id '{level.cameraDataId}' is not in the camera framings");
        if (level.rewardAmount < 0) report.Add(file, "", "the reward cannot be negative");

        var defaults = 0;
        for (var i = 0; i < db.charactersData.Count; i++)
            if (db.charactersData[i].isDefault && db.charactersData[i].characterType == level.characterType) defaults++;
        if (defaults == 0) report.Add(file, "", $"no character of type '{level.characterType}' is marked as default, so the squad cannot start");

        if (level.roadsData.Count == 0) report.Add(file, "", "the level has no road piece");
        CheckReach(db, level, file, report);
        if (level.finishLevelData.Count == 0) report.Add(file, "", "the level has no finish line");

        for (var i = 0; i < level.gatesData.Count; i++)
        {
            var gate = level.gatesData[i];
            var record = Placed("gate", i, gate);
            CheckEnum(gate.gateType, file, record, "gate type", report);
            CheckEnum(gate.operationType, file, record, "operation", report);
            var model = FindById(db.gatesData, gate.id);
            if (model is null)
            {
                report.Add(file, record, $"gate id '{gate.id}' is not in the gates catalogue");
                continue;
            }
            if (model.gateType != gate.gateType)
                report.Add(file, record, $"the gate gives '{gate.gateType}' but its model '{gate.id}' is a '{model.gateType}' gate");
            CheckGift(db, file, record, gate.gateType == GateType.GiveWeapon, gate.gateType == GateType.GiveCharacter, gate.explicitId, gate.charactersAmount, report);
            if (model.isNumerical) CheckOperation(file, record, gate.operationType, gate.numericalValue, report);
            if (gate.updateOnHit && gate.step == 0f) report.Add(file, record, "the gate changes on hit but its step is 0");
        }

        for (var i = 0; i < level.boostersData.Count; i++)
        {
            var booster = level.boostersData[i];
            var record = Placed("booster", i, booster);
            CheckEnum(booster.boosterType, file, record, "booster type", report);
            CheckEnum(booster.operationType, file, record, "operation", report);
            var model = FindById(db.boostersData, booster.id);
            if (model is null)
            {
                report.Add(file, record, $"booster id '{booster.id}' is not in the boosters catalogue");
                continue;
            }
            if (model.boosterType != booster.boosterType)
                report.Add(file, record, $"the booster gives '{booster.boosterType}' but its model '{booster.id}' is a '{model.boosterType}' booster");
            CheckGift(db, file, record, booster.boosterType == BoosterType.GiveWeapon, booster.boosterType == BoosterType.GiveCharacter, booster.explicitId, booster.charactersAmount, report);
            if (model.isNumerical) CheckOperation(file, record, booster.operationType, booster.numericalValue, report);
        }

        for (var i = 0; i < level.obstaclesData.Count; i++)
        {
            var obstacle = level.obstaclesData[i];
            var record = Placed("obstacle", i, obstacle);
            if (FindById(db.obstaclesData, obstacle.id) is null) report.Add(file, record, $"obstacle id '{obstacle.id}' is not in the obstacles catalogue");
            if (obstacle.health <= 0) report.Add(file, record, $"health must be above 0, not {obstacle.health}");
            CheckDrop(file, record, obstacle, report);
        }

        for (var i = 0; i < level.enemiesData.Count; i++)
        {
            var enemy = level.enemiesData[i];
            var record = Placed("enemy", i, enemy);
            if (FindById(db.enemiesData, enemy.id) is null) report.Add(file, record, $"enemy id '{enemy.id}' is not in the enemies catalogue");
            if (db.GetGunData(enemy.gunId) is null) report.Add(file, record, $"weapon id '{enemy.gunId}' is not in the weapons catalogue");
            if (enemy.health <= 0f) report.Add(file, record, $"health must be above 0, not {Num(enemy.health)}");
            if (enemy.fireRate < 0f) report.Add(file, record, "the fire rate cannot be negative");
            CheckDrop(file, record, enemy, report);
        }

        for (var i = 0; i < level.finishLevelData.Count; i++)
            if (FindById(db.finishData, level.finishLevelData[i].id) is null)
                report.Add(file, Placed("finish", i, level.finishLevelData[i]), $"finish id '{level.finishLevelData[i].id}' is not in the finishes catalogue");
        for (var i = 0; i < level.roadsData.Count; i++)
            if (db.GetRoadData(level.roadsData[i].id) is null)
                report.Add(file, Placed("road", i, level.roadsData[i]), $"road id '{level.roadsData[i].id}' is not in the roads catalogue");
        for (var i = 0; i < level.environmentLevelData.Count; i++)
            if (db.GetEnvironmentData(level.environmentLevelData[i].id) is null)
                report.Add(file, Placed("scenery", i, level.environmentLevelData[i]), $"scenery id '{level.environmentLevelData[i].id}' is not in the environment catalogue");
    }

    /// <summary>
    /// The last road piece's width bounds where the squad can go: anything the squad must take or shoot has to
    /// stand on the road, and two gates of one row must not overlap.
    /// </summary>
    private static void CheckReach(LevelsDatabase db, LevelData level, string file, ContentReport report)
    {
        if (level.roadsData.Count == 0 || db.GetRoadData(level.roadsData[^1].id) is not { roadWidth: > 0f } road) return;
        var half = road.roadWidth * 0.5f;
        for (var i = 0; i < level.gatesData.Count; i++) CheckOnRoad("gate", i, level.gatesData[i], half, file, report);
        for (var i = 0; i < level.boostersData.Count; i++) CheckOnRoad("booster", i, level.boostersData[i], half, file, report);
        for (var i = 0; i < level.obstaclesData.Count; i++) CheckOnRoad("obstacle", i, level.obstaclesData[i], half, file, report);
        for (var i = 0; i < level.enemiesData.Count; i++) CheckOnRoad("enemy", i, level.enemiesData[i], half, file, report);
        for (var i = 0; i < level.gatesData.Count; i++)
        for (var j = i + 1; j < level.gatesData.Count; j++)
        {
            var a = level.gatesData[i].position;
            var b = level.gatesData[j].position;
            if (MathF.Abs(a.Z - b.Z) < HorizontalGroup.SAME_ROW_DISTANCE && MathF.Abs(a.X - b.X) < MIN_GATE_SPACING)
                report.Add(file, Placed("gate", j, level.gatesData[j]), $"it overlaps gate #{i + 1} of the same row (their centres are less than {Num(MIN_GATE_SPACING)} apart)");
        }
    }

    /// <summary>Centre distance below which two gates of one row overlap (a gate frame is 3.6 wide).</summary>
    public const float MIN_GATE_SPACING = 3.6f;

    private static void CheckOnRoad(string kind, int index, AbstractLevelData record, float half, string file, ContentReport report)
    {
        if (MathF.Abs(record.position.X) > half)
            report.Add(file, Placed(kind, index, record), $"it stands at x={Num(record.position.X)}, off the road (the road reaches to x=±{Num(half)})");
    }

    private static void CheckGift(LevelsDatabase db, string file, string record, bool givesWeapon, bool givesCharacter, string explicitId, int amount, ContentReport report)
    {
        if (givesWeapon && db.GetGunData(explicitId) is null)
            report.Add(file, record, $"weapon id '{explicitId}' is not in the weapons catalogue");
        if (givesCharacter)
        {
            if (db.GetCharacterData(explicitId) is null) report.Add(file, record, $"character id '{explicitId}' is not in the characters catalogue");
            if (amount < 1) report.Add(file, record, $"it gives {amount} characters; it must give at least one");
        }
    }

    private static void CheckOperation(string file, string record, OperationType op, float value, ContentReport report)
    {
        if (op == OperationType.Divide && value == 0f) report.Add(file, record, "it divides by 0");
        if (!float.IsFinite(value)) report.Add(file, record, "its value is not a finite number");
    }

    private static void CheckDrop(string file, string record, AbstractLevelDataWithDrop drop, ContentReport report)
    {
        CheckEnum(drop.dropType, file, record, "drop type", report);
        CheckEnum(drop.dropCurrencyType, file, record, "drop currency", report);
        if (drop.dropType != DropableItemType.None && drop.dropItemsCount < 0)
            report.Add(file, record, "the number of dropped items cannot be negative");
        if (drop.dropItemValue < 0f) report.Add(file, record, "the value of a dropped item cannot be negative");
    }

    private static void CheckEnum<TEnum>(TEnum value, string file, string record, string what, ContentReport report) where TEnum : struct, Enum
    {
        if (!Enum.IsDefined(value)) report.Add(file, record, $"{what} {Convert.ToInt32(value, CultureInfo.InvariantCulture)} is not a known value");
    }

    private static void CheckCatalogue<T>(List<T> list, string listName, ContentReport report) where T : AbstractData
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            var record = $"{listName} #{i + 1} '{list[i].id}'";
            if (list[i].id.Length == 0) report.Add(DATABASE_FILE, record, "the id is empty");
            else if (!seen.Add(list[i].id)) report.Add(DATABASE_FILE, record, "the id is used twice in this list (only the first one is ever used)");
            if (list[i].templateName.Length == 0) report.Add(DATABASE_FILE, record, "no template is named");
        }
    }

    private static void Resolve<T>(List<T> list, string listName, TemplateLibrary templates, ContentReport report) where T : AbstractData
    {
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry.templateName.Length == 0) continue;
            entry.template = templates.Find(entry.templateName);
            if (entry.template is null)
                report.Add(DATABASE_FILE, $"{listName} #{i + 1} '{entry.id}'", $"template '{entry.templateName}' is not a known template");
        }
    }

    private static T? FindById<T>(List<T> list, string id) where T : AbstractData
    {
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].id, id, StringComparison.Ordinal)) return list[i];
        return null;
    }

    private static string LevelFile(LevelData level, int index) => level.SourceName.Length > 0 ? level.SourceName : $"level #{index + 1}";

    private static string Placed(string kind, int index, AbstractLevelData record) => $"{kind} #{index + 1} at z={Num(record.position.Z)}";

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
