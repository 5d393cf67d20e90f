using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Storage;

namespace Corvel.LevelEditor;

/// <summary>
/// One level open in the editor: its objects as savable components, the selection, undo and redo, the live
/// content check, and saving to the level's file (or to a new level added to the database). The window's editor
/// drives it; tests drive it the same way.
/// </summary>
public sealed class LevelEditorSession
{
    /// <summary>Grid along the road that placed and moved objects snap to.</summary>
    public const float GRID_Z = 1f;

    /// <summary>Grid across the road; lanes of two and three also snap exactly.</summary>
    public const float GRID_X = 0.5f;

    private readonly World world;
    private readonly string contentRoot;
    private readonly List<AbstractSavable> items = new();
    private readonly List<string> undo = new();
    private readonly List<string> redo = new();
    private readonly SceneObject holder;
    private LevelData settings;
    private string? openedText;

    public LevelEditorSession(World world, LevelsDatabase db, string contentRoot, int levelIndex)
    {
        this.world = world;
        this.contentRoot = contentRoot;
        Database = db;
        LevelIndex = Math.Clamp(levelIndex, 0, Math.Max(0, db.levels.Count - 1));
        holder = new SceneObject(world, "Level Editor Objects");
        var level = db.levels.Count > 0 ? db.levels[LevelIndex] : LevelGenerator.NewLevel(db);
        FileName = level.SourceName.Length > 0 ? level.SourceName : LevelsFolder + "/level_new.json";
        openedText = ReadFile();
        settings = level.WithoutRecords();
        Lay(level);
        Check();
    }

    public const string LevelsFolder = "levels";

    public LevelsDatabase Database { get; }

    public int LevelIndex { get; private set; }

    /// <summary>The level file, relative to the content folder ("levels/level_03.json").</summary>
    public string FileName { get; private set; }

    public IReadOnlyList<AbstractSavable> Items => items;

    public AbstractSavable? Selected { get; private set; }

    public ContentReport Report { get; private set; } = new();

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    public bool IsDirty { get; private set; }

    /// <summary>Raised after every change of the level (an edit, undo, redo, generation): the view lays it again.</summary>
    public event Action? Changed;

    public float RoadWidth => Database.GetRoadData(RoadId)?.roadWidth ?? 8f;

    private string RoadId
    {
        get
        {
            for (var i = items.Count - 1; i >= 0; i--)
                if (items[i] is SavableRoad road) return road.id;
            return "";
        }
    }

    /// <summary>The level as it stands: the settings and every object's record.</summary>
    public LevelData Capture()
    {
        var level = Savables.Capture(settings, items);
        level.SourceName = FileName;
        return level;
    }

    /// <summary>Runs the content checker over the level as it stands.</summary>
    public ContentReport Check()
    {
        var report = new ContentReport();
        LevelsContent.ValidateLevel(Database, Capture(), FileName, report);
        Report = report;
        return report;
    }

    /// <summary>The breaches that name a record of this object (the checker's words).</summary>
    public List<string> BreachesOf(AbstractSavable item)
    {
        var result = new List<string>();
        var name = RecordName(item);
        if (name is null) return result;
        for (var i = 0; i < Report.Issues.Count; i++)
            if (string.Equals(Report.Issues[i].Record, name, StringComparison.Ordinal)) result.Add(Report.Issues[i].Rule);
        return result;
    }

    /// <summary>How the checker names the object's record: "gate #2 'gate_damage'" (the kind's own wording).</summary>
    public string? RecordName(AbstractSavable item)
    {
        var index = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] == item) return LevelsContent.PlacedName(item.PlacedKind.PlacedWord, index, item.ToRecord());
            if (items[i].PlacedKind == item.PlacedKind) index++;
        }
        return null;
    }

    public void Select(AbstractSavable? item) => Selected = item is not null && items.Contains(item) ? item : null;

    public Vector3 Snap(Vector3 position)
    {
        var half = RoadWidth * 0.5f;
        var x = MathF.Round(position.X / GRID_X, MidpointRounding.ToEven) * GRID_X;
        // Lanes of three (±width/3) sit off the half-metre grid on some roads: take them when close.
        var lane = MathF.Round(RoadWidth / 3f * 100f) / 100f;
        if (MathF.Abs(MathF.Abs(position.X) - lane) < GRID_X * 0.5f) x = MathF.CopySign(lane, position.X);
        var z = MathF.Round(position.Z / GRID_Z, MidpointRounding.ToEven) * GRID_Z;
        return new Vector3(x, position.Y, z);
    }

    /// <summary>Places a new object of the model at the snapped position, selected; its values start from the model's defaults.</summary>
    public AbstractSavable Place(IPlacedKind kind, AbstractData model, Vector3 position)
    {
        Remember();
        var record = NewRecord(kind, model);
        record.position = kind.Kind == LevelObjectKinds.Road.Kind || kind.Kind == LevelObjectKinds.Environment.Kind || kind.Kind == LevelObjectKinds.Finish.Kind
            ? new Vector3(0f, 0f, Snap(position).Z)
            : Snap(position);
        var item = Savables.Create(world, kind, record, holder);
        items.Insert(InsertionIndex(kind), item);
        Selected = item;
        Commit();
        return item;
    }

    /// <summary>
    /// Where a new object of the kind goes in the list: after the last one of its kind, so the list keeps the order
    /// in which the level file lists its kinds (and an undo finds the same object at the same place).
    /// </summary>
    private int InsertionIndex(IPlacedKind kind)
    {
        var placed = LevelObjectKinds.Placed;
        var rank = IndexOf(placed, kind);
        var index = 0;
        for (var i = 0; i < items.Count; i++)
            if (IndexOf(placed, items[i].PlacedKind) <= rank) index = i + 1;
        return index;
    }

    private static int IndexOf(IReadOnlyList<IPlacedKind> kinds, IPlacedKind kind)
    {
        for (var i = 0; i < kinds.Count; i++)
            if (kinds[i] == kind) return i;
        return kinds.Count;
    }

    /// <summary>A record of the kind with what authoring starts from: the model's type, health and booster height, the default gun.</summary>
    private AbstractLevelData NewRecord(IPlacedKind kind, AbstractData model)
    {
        var probe = new SceneObject(world, "probe");
        var savable = Savables.AddTo(probe, kind);
        savable.id = model.id;
        switch (savable)
        {
            case SavableGate gate when model is GateData g:
                gate.gateType = g.gateType;
                gate.isNumerical = g.isNumerical;
                gate.weaponId = DefaultGun();
                gate.characterId = DefaultCharacter();
                if (g.isNumerical) gate.updateOnHit = false;
                break;
            case SavableBooster booster when model is BoosterData b:
                booster.boosterType = b.boosterType;
                booster.isNumerical = b.isNumerical;
                booster.weaponID = DefaultGun();
                booster.characterID = DefaultCharacter();
                break;
            case SavableObstacle obstacle when model is ObstacleData o:
                obstacle.health = o.defaultHealth;
                obstacle.boosterHeight = o.defaultBoosterHeight;
                break;
            case SavableEnemy enemy:
                enemy.gunId = DefaultGun();
                break;
        }
        var record = savable.ToRecord();
        probe.Destroy();
        return record;
    }

    private string DefaultGun()
    {
        for (var i = 0; i < Database.gunsData.Count; i++)
            if (Database.gunsData[i].isDefault) return Database.gunsData[i].id;
        return Database.gunsData.Count > 0 ? Database.gunsData[0].id : "";
    }

    private string DefaultCharacter()
    {
        for (var i = 0; i < Database.charactersData.Count; i++)
            if (Database.charactersData[i].isDefault && Database.charactersData[i].characterType == settings.characterType) return Database.charactersData[i].id;
        return Database.charactersData.Count > 0 ? Database.charactersData[0].id : "";
    }

    /// <summary>Moves an object to the snapped position (one undo step for a whole drag: call <see cref="BeginEdit"/> first).</summary>
    public void MoveTo(AbstractSavable item, Vector3 position, bool remember = true)
    {
        if (!items.Contains(item)) return;
        if (remember) Remember();
        var snapped = Snap(position);
        if (item is SavableRoad or SavableEnvironment or SavableFinish) snapped = new Vector3(item.Position.X, item.Position.Y, snapped.Z);
        item.SceneObject.Transform.Position = new Vector3(snapped.X, item.Position.Y, snapped.Z);
        Commit();
    }

    /// <summary>Starts an edit made of several steps (a drag): one undo step for all of it.</summary>
    public void BeginEdit() => Remember();

    public void Delete()
    {
        if (Selected is null) return;
        Remember();
        items.Remove(Selected);
        Selected.SceneObject.Destroy();
        Selected = null;
        Commit();
    }

    /// <summary>A copy of the selection one line further along the road, selected.</summary>
    public AbstractSavable? Duplicate()
    {
        if (Selected is null) return null;
        Remember();
        var record = Selected.ToRecord();
        record.position += new Vector3(0f, 0f, Database.defaultContentOffsetZ);
        var copy = Savables.Create(world, Selected.PlacedKind, record, holder);
        items.Insert(items.IndexOf(Selected) + 1, copy);
        Selected = copy;
        Commit();
        return copy;
    }

    /// <summary>Changes the selection's values (one undo step).</summary>
    public void Edit(Action<AbstractSavable> change)
    {
        if (Selected is null) return;
        Remember();
        change(Selected);
        Commit();
    }

    /// <summary>Changes a level-wide value (one undo step).</summary>
    public void EditLevel(Action<LevelData> change)
    {
        Remember();
        change(settings);
        Commit();
    }

    public LevelData Settings => settings;

    public void Undo() => Step(undo, redo);

    public void Redo() => Step(redo, undo);

    private void Step(List<string> from, List<string> to)
    {
        if (from.Count == 0) return;
        to.Add(Snapshot());
        var text = from[^1];
        from.RemoveAt(from.Count - 1);
        Restore(text);
    }

    /// <summary>Fills the level from generator settings where it has no content yet (one undo step).</summary>
    public bool Generate(LevelGeneratorDatabase generatorSettings, string settingsName, int seed, ContentReport report)
    {
        var generator = LevelGenerator.Create(Database, generatorSettings, settingsName, new RandomSource(seed), world.Log, report);
        if (generator is null) return false;
        Remember();
        var filled = generator.Fill(Capture());
        Relay(filled);
        Commit();
        return true;
    }

    /// <summary>
    /// Writes the level over its file (atomically, in the content's format). Held back, unless forced, when the
    /// level breaks a rule or the file changed on disk since it was opened; a failed write keeps the old file.
    /// </summary>
    public EditorSaveResult Save(bool confirmBreaches, bool confirmOverwrite, out string message)
    {
        var report = Check();
        if (!report.IsClean && !confirmBreaches)
        {
            message = $"The level breaks {report.Issues.Count} rule{(report.Issues.Count == 1 ? "" : "s")}: {report.Issues[0].Rule}. Save anyway?";
            return EditorSaveResult.HasBreaches;
        }
        if (!confirmOverwrite && !string.Equals(ReadFile(), openedText, StringComparison.Ordinal))
        {
            message = $"{FileName} changed on disk since it was opened. Save over it?";
            return EditorSaveResult.ChangedOnDisk;
        }
        var level = Capture();
        try
        {
            LevelFile.Write(level, FullPath(FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"{FileName} could not be written ({e.Message}); the old file is kept.";
            return EditorSaveResult.Failed;
        }
        openedText = ReadFile();
        Database.levels[LevelIndex] = level;
        IsDirty = false;
        message = $"Saved {FileName}.";
        return EditorSaveResult.Saved;
    }

    /// <summary>Writes the level as a new file after the last level and adds it to the level database's list.</summary>
    public EditorSaveResult SaveAsNew(bool confirmBreaches, out string message)
    {
        var report = Check();
        if (!report.IsClean && !confirmBreaches)
        {
            message = $"The level breaks {report.Issues.Count} rule{(report.Issues.Count == 1 ? "" : "s")}: {report.Issues[0].Rule}. Save anyway?";
            return EditorSaveResult.HasBreaches;
        }
        var number = Database.levelFiles.Count + 1;
        string name;
        do name = string.Format(CultureInfo.InvariantCulture, "{0}/level_{1:D2}.json", LevelsFolder, number++);
        while (File.Exists(FullPath(name)));
        var databasePath = FullPath(LevelsContent.DATABASE_FILE);
        var written = false;
        try
        {
            var databaseText = AddLevelFile(File.ReadAllText(databasePath), name);
            var level = Capture();
            level.SourceName = name;
            LevelFile.Write(level, FullPath(name));
            written = true;
            AtomicFile.WriteAllText(databasePath, databaseText);
            Database.levelFiles.Add(name);
            Database.levels.Add(level);
            LevelIndex = Database.levels.Count - 1;
            FileName = name;
            openedText = ReadFile();
            IsDirty = false;
            message = $"Saved as {name}, level {LevelIndex + 1} of the game.";
            return EditorSaveResult.Saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException)
        {
            // A level file the database does not list would only be in the way of the next "Save as new".
            if (written)
            {
                try { File.Delete(FullPath(name)); }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            }
            message = $"The new level could not be saved ({e.Message}).";
            return EditorSaveResult.Failed;
        }
    }

    private string FullPath(string relative) => Path.Combine(contentRoot, relative);

    private string? ReadFile()
    {
        try { return File.Exists(FullPath(FileName)) ? File.ReadAllText(FullPath(FileName)) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private string Snapshot() => LevelFile.ToJson(Capture());

    private void Remember()
    {
        undo.Add(Snapshot());
        redo.Clear();
    }

    private void Restore(string json)
    {
        var level = LevelFile.FromJson(json, FileName, new ContentReport());
        if (level is null) return;
        level.overrideBonusStage = settings.overrideBonusStage;
        Relay(level);
        Commit();
    }

    private void Relay(LevelData level)
    {
        var selectedIndex = Selected is null ? -1 : items.IndexOf(Selected);
        for (var i = 0; i < items.Count; i++) items[i].SceneObject.Destroy();
        items.Clear();
        settings = level.WithoutRecords();
        Lay(level);
        Selected = selectedIndex >= 0 && selectedIndex < items.Count ? items[selectedIndex] : null;
    }

    private void Lay(LevelData level) => items.AddRange(Savables.Lay(world, level, holder));

    private void Commit()
    {
        IsDirty = true;
        Check();
        Changed?.Invoke();
    }

    /// <summary>Takes the editor's objects away (the editor closes).</summary>
    public void Close()
    {
        if (!holder.IsDestroyed) holder.Destroy();
        items.Clear();
    }

    /// <summary>
    /// The database's text with one more entry at the end of its "levels" list; the rest of the file stays as its
    /// author wrote it.
    /// </summary>
    public static string AddLevelFile(string databaseText, string name)
    {
        var key = databaseText.IndexOf("\"levels\"", StringComparison.Ordinal);
        var open = key < 0 ? -1 : databaseText.IndexOf('[', key);
        var close = open < 0 ? -1 : databaseText.IndexOf(']', open);
        if (close < 0) throw new InvalidOperationException("the level database has no \"levels\" list");
        var inner = databaseText[(open + 1)..close];
        var entry = "\"" + System.Text.Json.JsonEncodedText.Encode(name) + "\"";
        var before = close;
        while (before > open + 1 && char.IsWhiteSpace(databaseText[before - 1])) before--;
        var insert = inner.Trim().Length == 0 ? "\n    " + entry : ",\n    " + entry;
        return databaseText[..before] + insert + databaseText[before..];
    }
}
