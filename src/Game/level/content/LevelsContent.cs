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

    /// <summary>The most level files the database may list.</summary>
    public const int MAX_LEVELS = 1000;

    /// <summary>The most models one catalogue list of the database may hold.</summary>
    public const int MAX_MODELS_PER_LIST = 256;

    /// <summary>The most records one list of a level may place (the shipped levels place under a hundred).</summary>
    public const int MAX_PLACED_PER_LIST = 1000;

    public static LevelsDatabase? Load(string contentRoot, TemplateLibrary templates, ContentReport report)
    {
        var database = ContentJson.Read<LevelsDatabase>(contentRoot, DATABASE_FILE, report);
        if (database is null) return null;
        database.levels.Clear();
        Cut(database.levelFiles, MAX_LEVELS, DATABASE_FILE, "levels", "level files", report);
        var kinds = LevelObjectKinds.All;
        for (var k = 0; k < kinds.Count; k++) Cut(kinds[k].Models(database), MAX_MODELS_PER_LIST, DATABASE_FILE, kinds[k].CatalogueList, "models", report);
        for (var i = 0; i < database.levelFiles.Count; i++)
        {
            var file = database.levelFiles[i];
            var level = ContentJson.Read<LevelData>(contentRoot, file, report, $"{DATABASE_FILE} lists it as level #{i + 1}");
            if (level is null) continue;
            level.SourceName = file;
            var placed = LevelObjectKinds.Placed;
            for (var k = 0; k < placed.Count; k++) Cut(placed[k].Placed(level), MAX_PLACED_PER_LIST, file, placed[k].PlacedList, "records", report);
            database.levels.Add(level);
        }
        ResolveTemplates(database, templates, report);
        Validate(database, report);
        return database;
    }

    // Limits are checked before anything else looks at a list, so a list blown up by mistake costs no more than a full one.
    private static void Cut<T>(IReadOnlyList<T> list, int limit, string file, string name, string what, ContentReport report)
    {
        if (list.Count <= limit) return;
        report.Add(file, name, $"the list has {list.Count} {what}; only the first {limit} are used");
        if (list is System.Collections.IList { IsFixedSize: false } editable)
        {
            while (editable.Count > limit) editable.RemoveAt(editable.Count - 1);
        }
    }

    /// <summary>Looks every template name up; an unknown name is a breach and leaves the template unset.</summary>
    public static void ResolveTemplates(LevelsDatabase db, TemplateLibrary templates, ContentReport report)
    {
        var kinds = LevelObjectKinds.All;
        for (var k = 0; k < kinds.Count; k++) Resolve(kinds[k], db, templates, report);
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
        var kinds = LevelObjectKinds.All;
        for (var k = 0; k < kinds.Count; k++) CheckCatalogue(kinds[k], db, report);

        var cameraIds = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < db.cameraData.Count; i++)
        {
            var cam = db.cameraData[i];
            var record = $"cameraData #{i + 1} '{cam.id}'";
            if (!cameraIds.Add(cam.id)) report.Add(file, record, "the id is used twice in this list (only the first one is ever used)");
            if (cam.fov is <= 0f or >= 180f) report.Add(file, record, $"the field of view {Num(cam.fov)} is not between 0 and 180 degrees");
        }

        for (var k = 0; k < kinds.Count; k++) kinds[k].CheckModels(db, report);

        if (db.levels.Count == 0) report.Add(file, "levels", "there are no levels");

        for (var i = 0; i < db.levels.Count; i++) ValidateLevel(db, db.levels[i], LevelFile(db.levels[i], i), report);
    }

    /// <summary>Checks one level against the database it is played with; <paramref name="file"/> names it in the breaches.</summary>
    public static void ValidateLevel(LevelsDatabase db, LevelData level, string file, ContentReport report)
    {
        CheckEnum(level.movementMode, file, "", "movement mode", report);
        CheckEnum(level.characterType, file, "", "character type", report);
        CheckEnum(level.rewardCurrency, file, "", "reward currency", report);
        if (db.GetCameraData(level.cameraDataId) is null)
            report.Add(file, "", $"camera id '{level.cameraDataId}' is not in the camera framings");
        if (level.rewardAmount < 0) report.Add(file, "", "the reward cannot be negative");

        if (CharacterKind.Defaults(db, level.characterType) == 0) report.Add(file, "", $"no character of type '{level.characterType}' is marked as default, so the squad cannot start");

        if (level.roadsData.Count == 0) report.Add(file, "", "the level has no road piece");
        CheckReach(db, level, file, report);
        if (level.finishLevelData.Count == 0) report.Add(file, "", "the level has no finish line");

        var kinds = LevelObjectKinds.Placed;
        for (var k = 0; k < kinds.Count; k++)
        {
            var kind = kinds[k];
            var records = kind.Placed(level);
            for (var i = 0; i < records.Count; i++)
            {
                var record = records[i];
                var name = Placed(kind.PlacedWord, i, record);
                kind.CheckRecord(db, record, file, name, report);
                if (kind.Kind.FindModel(db, record.id) is { } model) kind.CheckAgainstModel(db, record, model, file, name, report);
                else report.Add(file, name, $"{kind.PlacedWord} id '{record.id}' is not in the {kind.CatalogueWord} catalogue");
            }
        }
    }

    /// <summary>
    /// The last road piece's width bounds where the squad can go: anything the squad must take or shoot has to
    /// stand on the road, and two gates of one row must not overlap.
    /// </summary>
    private static void CheckReach(LevelsDatabase db, LevelData level, string file, ContentReport report)
    {
        if (level.roadsData.Count == 0 || db.GetRoadData(level.roadsData[^1].id) is not { roadWidth: > 0f } road) return;
        var half = road.roadWidth * 0.5f;
        var kinds = LevelObjectKinds.Placed;
        for (var k = 0; k < kinds.Count; k++)
        {
            var kind = kinds[k];
            if (!kind.StandsOnRoad) continue;
            var records = kind.Placed(level);
            for (var i = 0; i < records.Count; i++) CheckOnRoad(kind.PlacedWord, i, records[i], half, file, report);
        }
        CheckGateOverlaps(level, file, report);
    }

    /// <summary>
    /// Each gate that overlaps an earlier gate of its row is named once, with the first such gate. The gates are
    /// walked in order along the road, so only gates of one row are ever compared.
    /// </summary>
    private static void CheckGateOverlaps(LevelData level, string file, ContentReport report)
    {
        var gates = level.gatesData;
        if (gates.Count < 2) return;
        var order = new int[gates.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => gates[a].position.Z.CompareTo(gates[b].position.Z) is var c && c != 0 ? c : a.CompareTo(b));
        var start = 0;
        for (var n = 0; n < order.Length; n++)
        {
            var j = order[n];
            var b = gates[j].position;
            while (start < n && !(b.Z - gates[order[start]].position.Z < HorizontalGroup.SAME_ROW_DISTANCE)) start++;
            var first = -1;
            for (var m = start; m < order.Length; m++)
            {
                var i = order[m];
                var a = gates[i].position;
                if (a.Z - b.Z >= HorizontalGroup.SAME_ROW_DISTANCE) break;
                if (i < j && (first < 0 || i < first) && MathF.Abs(a.Z - b.Z) < HorizontalGroup.SAME_ROW_DISTANCE && MathF.Abs(a.X - b.X) < MIN_GATE_SPACING) first = i;
            }
            if (first >= 0) report.Add(file, Placed("gate", j, gates[j]), $"it overlaps gate #{first + 1} of the same row (their centres are less than {Num(MIN_GATE_SPACING)} apart)");
        }
    }

    /// <summary>Centre distance below which two gates of one row overlap (a gate frame is 3.6 wide).</summary>
    public const float MIN_GATE_SPACING = 3.6f;

    private static void CheckOnRoad(string kind, int index, AbstractLevelData record, float half, string file, ContentReport report)
    {
        if (MathF.Abs(record.position.X) > half)
            report.Add(file, Placed(kind, index, record), $"it stands at x={Num(record.position.X)}, off the road (the road reaches to x=±{Num(half)})");
    }

    private static void CheckEnum<TEnum>(TEnum value, string file, string record, string what, ContentReport report) where TEnum : struct, Enum
    {
        if (!Enum.IsDefined(value)) report.Add(file, record, $"{what} {Convert.ToInt32(value, CultureInfo.InvariantCulture)} is not a known value");
    }

    private static void CheckCatalogue(LevelObjectKind kind, LevelsDatabase db, ContentReport report)
    {
        var list = kind.Models(db);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            var record = kind.ModelRecord(i, list[i]);
            if (list[i].id.Length == 0) report.Add(DATABASE_FILE, record, "the id is empty");
            else if (!seen.Add(list[i].id)) report.Add(DATABASE_FILE, record, "the id is used twice in this list (only the first one is ever used)");
            if (list[i].templateName.Length == 0) report.Add(DATABASE_FILE, record, "no template is named");
        }
    }

    private static void Resolve(LevelObjectKind kind, LevelsDatabase db, TemplateLibrary templates, ContentReport report)
    {
        var list = kind.Models(db);
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry.templateName.Length == 0) continue;
            entry.template = templates.Find(entry.templateName);
            if (entry.template is null)
                report.Add(DATABASE_FILE, kind.ModelRecord(i, entry), $"template '{entry.templateName}' is not a known template");
        }
    }

    private static string LevelFile(LevelData level, int index) => level.SourceName.Length > 0 ? level.SourceName : $"level #{index + 1}";

    /// <summary>How a breach names a placed record: "gate #2 at z=40".</summary>
    public static string PlacedName(string kind, int index, AbstractLevelData record) => Placed(kind, index, record);

    private static string Placed(string kind, int index, AbstractLevelData record) => $"{kind} #{index + 1} at z={Num(record.position.Z)}";

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
