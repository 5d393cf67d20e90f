/*
 * Drives the level editor inside a running game, by mouse clicks on its buttons and the road or by
 * calls straight to its session. The constructor copies the content to a temporary folder, starts
 * the game on that copy and waits until level 3 is open for editing; Dispose stops the game and
 * removes the copy. The tests save levels and extend the database, so they must only ever write to
 * that folder. Pointer events are queued and handled as frames advance, which is why the helpers
 * alternate between the two. Results are checked in the session's items, the spawned objects and
 * the files on disk.
 */
using System.Numerics;
using Corvel.LevelEditor;
using Engine.Input;
using Engine.UI;
using Game.Tests.Startup;

namespace Corvel.Tests.Level.Editor;

/// <summary>
/// The tests read LevelController and GameController through static members, so they must not
/// overlap with others that use them; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class LevelEditorTests : IDisposable
{
    /// <summary>
    /// The random part gives each test its own folder, so CopyDirectory, which does not overwrite
    /// files, starts from an empty one.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "corvel-editor-" + Guid.NewGuid().ToString("N"));
    private readonly GameSceneFixture game;
    private readonly LevelEditorBehavior editor;

    public LevelEditorTests()
    {
        CopyDirectory(Engine.Content.ContentLoader.DefaultRoot(), content);
        game = new GameSceneFixture(contentDirectory: content);
        // The level number counts from 1: 3 opens levels/level_03.json, which is index 2 in the
        // database and in LoadedLevelIndex.
        editor = LevelEditorBehavior.Enable(game.World, 3);
        // A level that never opens fails here with a clear cause, and not later as a null Session
        // inside a test.
        Assert.True(game.RunUntil(() => editor.IsEditing, 600));
        game.Frames(2);
    }

    public void Dispose()
    {
        // The game goes first so that it is done with the files before they are deleted. A folder
        // that still cannot be removed because of an IOException is left behind and does not fail
        // the test.
        game.Dispose();
        try { Directory.Delete(content, true); }
        catch (IOException) { }
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>
    /// Move, press and release each get a frame of their own, so the UI sees the pointer arrive
    /// before the press and the press before the release. The two frames at the end let the result
    /// of the click take effect.
    /// </summary>
    private void ClickAt(Vector2 point)
    {
        game.World.Input.AddPointer(new PointerEvent(PointerPhase.Move, point));
        game.Frames(1);
        game.World.Input.AddPointer(new PointerEvent(PointerPhase.Down, point));
        game.Frames(1);
        game.World.Input.AddPointer(new PointerEvent(PointerPhase.Up, point));
        game.Frames(2);
    }

    /// <summary>
    /// The button is looked up by its label and its position is read at each click, so buttons may
    /// move between clicks.
    /// </summary>
    private void Click(string button) => ClickAt(editor.Buttons[button].SceneObject.GetComponent<RectTransform>()!.ScreenPosition);

    private Vector2 RoadCentre => new(game.World.Display.Width * 0.5f, game.World.Display.Height * 0.5f);

    [Fact]
    public void A_gate_placed_with_the_mouse_changed_undone_redone_and_saved_is_in_the_file_after_a_reload()
    {
        var session = editor.Session!;
        Assert.Equal("levels/level_03.json", session.FileName);
        // The palette steps one tool per click, so this goes on until the wanted tool comes up.
        // The limit of 60 stops an endless loop if it never does, and the assert below then fails.
        for (var i = 0; i < 60 && editor.Tool?.model.id != "gate_damage"; i++) Click("Palette >");
        Assert.Equal("gate_damage", editor.Tool?.model.id);

        var before = session.Items.Count;
        ClickAt(RoadCentre);
        Assert.Equal(before + 1, session.Items.Count);
        var gate = Assert.IsType<SavableGate>(session.Selected);
        Assert.Equal(GateType.Damage, gate.gateType);
        var position = gate.Position;
        // Placing snaps Z to whole units, so the rounded value must equal the value itself.
        Assert.Equal(MathF.Round(position.Z), position.Z);
        // The savable item and the gate spawned on the road are checked separately, since the road
        // has to follow the session's items.
        Assert.Contains(LevelController.LevelSpawner!.Gates, g => Vector3.Distance(g.Transform.Position, position) < 0.01f);

        Click("Value +");
        Click("Value +");
        // Each click adds 0.1, so the value runs 1, 1.1, 1.2, and undo returns to 1.1. Selected is
        // read again after each click and not through the earlier variable, so the checks hold
        // even if undo or redo replaces the component.
        Assert.Equal(1.2f, ((SavableGate)session.Selected!).numericalValue, 3);
        Click("Undo");
        Assert.Equal(1.1f, ((SavableGate)session.Selected!).numericalValue, 3);
        Click("Redo");
        Assert.Equal(1.2f, ((SavableGate)session.Selected!).numericalValue, 3);

        // Every laying takes the one before down: the road holds one live gate per gate record, the new one once.
        var live = game.World.Scenes.Active.Roots.Concat(game.World.Scenes.Persistent.Roots)
            .SelectMany(r => r.GetComponentsInChildren<GateBehavior>()).Where(g => g.SceneObject.ActiveInHierarchy).ToList();
        // Both scenes are searched and inactive gates are left out, so a gate from an earlier
        // laying fails the count only if it is still active.
        Assert.Equal(session.Capture().gatesData.Count, live.Count);
        Assert.Single(live, g => Vector3.Distance(g.Transform.Position, position) < 0.01f);

        Click("Save");
        // Saving asks first when the level has breaches, and the placed gate may cause one. Both
        // paths must end in the same saved status.
        if (editor.IsAsking)
        {
            Assert.Contains("Save anyway?", editor.Question);
            Click("Yes");
        }
        Assert.StartsWith("Saved levels/level_03.json", editor.Status);

        Click("Play");
        Assert.True(GameController.IsGameplayActive);
        Assert.Equal(2, LevelController.LoadedLevelIndex);
        game.Frames(2);
        var playing = game.World.Scenes.Active.Roots.Concat(game.World.Scenes.Persistent.Roots)
            .SelectMany(r => r.GetComponentsInChildren<GateBehavior>()).Where(g => g.SceneObject.ActiveInHierarchy).ToList();
        // In play the gate is matched by Z alone, so no other active gate may stand on its line.
        Assert.Single(playing, g => MathF.Abs(g.Transform.Position.Z - position.Z) < 0.01f);

        var reloaded = LevelsContent.Load(content, game.World.Templates, new ContentReport())!;
        var saved = reloaded.levels[2].gatesData.Single(g => g.id == "gate_damage" && Vector3.Distance(g.position, position) < 0.01f);
        // This comparison is exact, unlike the three-decimal ones above: two steps of 0.1 must be
        // stored as 1.2f itself and not as a sum that has drifted.
        Assert.Equal((GateType.Damage, 1.2f), (saved.gateType, saved.numericalValue));
    }

    [Fact]
    public void Dragging_an_object_moves_it_on_the_grid_in_one_undo_step_and_a_breach_is_shown_before_saving()
    {
        var session = editor.Session!;
        for (var i = 0; i < 60 && editor.Tool?.kind != LevelObjectKinds.Enemy; i++) Click("Palette >");
        ClickAt(RoadCentre);
        var enemy = Assert.IsType<SavableEnemy>(session.Selected);
        var start = enemy.Position;
        // Leaves placing, so that the press below grabs the enemy and does not put down another
        // one.
        Click("Select");

        var from = RoadCentre;
        var camera = game.World.Scenes.Active.Roots.Select(r => r.GetComponentInChildren<Engine.Rendering.Camera>()).First(c => c is not null)!;
        // Aims half a unit above the enemy's position, so the press lands on its body and not at
        // the ground point under it.
        var p = camera.WorldToScreenPoint(start + new Vector3(0f, 0.5f, 0f));
        from = new Vector2(p.X, p.Y);
        game.World.Input.AddPointer(new PointerEvent(PointerPhase.Down, from));
        game.Frames(1);
        for (var step = 1; step <= 10; step++)
        {
            // A smaller screen Y lies further along the road. The ten moves go from -8 to -80, and
            // the button is released at that last point.
            game.World.Input.AddPointer(new PointerEvent(PointerPhase.Move, from + new Vector2(0f, -8f * step)));
            game.Frames(1);
        }
        game.World.Input.AddPointer(new PointerEvent(PointerPhase.Up, from + new Vector2(0f, -80f)));
        game.Frames(2);
        Assert.True(enemy.Position.Z > start.Z);
        Assert.Equal(MathF.Round(enemy.Position.Z), enemy.Position.Z);
        // One undo has to reverse all ten moves, so the drag must be recorded as a single step.
        Click("Undo");
        // The enemy is fetched again as the last of its kind, the place a newly added one takes,
        // in case undo has rebuilt the items.
        Assert.Equal(start, session.Items.OfType<SavableEnemy>().Last().Position);

        // A finish moved behind the squad's start is no breach, but an enemy without health is.
        session.Select(session.Items.OfType<SavableEnemy>().Last());
        // Edit acts on the selected item, hence the Select before it, and the report must be up to
        // date as soon as it returns.
        session.Edit(s => ((SavableEnemy)s).health = 0f);
        Assert.Contains(session.Report.Issues, i => i.Rule == "health must be above 0, not 0");
        Assert.True(editor.BreachMarkers >= 1);
        // Read before Save is clicked, so that the answer No can be shown to leave the file
        // exactly as it was.
        var onDisk = File.ReadAllText(Path.Combine(content, "levels/level_03.json"));
        Click("Save");
        Assert.True(editor.IsAsking);
        Assert.Contains("health must be above 0, not 0", editor.Question);
        Click("No");
        Assert.Equal(onDisk, File.ReadAllText(Path.Combine(content, "levels/level_03.json")));
    }

    [Fact]
    public void A_file_changed_on_disk_is_not_overwritten_unasked_and_save_as_new_adds_a_level_to_the_database()
    {
        var session = editor.Session!;
        var path = Path.Combine(content, "levels/level_03.json");
        // An extra line break stands for a change made by another program: the text differs but is
        // still valid JSON.
        File.AppendAllText(path, "\n");
        session.EditLevel(level => level.rewardAmount = 77);
        Assert.Equal(EditorSaveResult.ChangedOnDisk, session.Save(confirmBreaches: false, confirmOverwrite: false, out var message));
        Assert.Equal("levels/level_03.json changed on disk since it was opened. Save over it?", message);
        // The file already ended in one line break, so finding two proves that the refused save
        // wrote nothing.
        Assert.EndsWith("\n\n", File.ReadAllText(path));
        Assert.Equal(EditorSaveResult.Saved, session.Save(confirmBreaches: false, confirmOverwrite: true, out _));
        Assert.Contains("\"rewardAmount\": 77", File.ReadAllText(path));

        var databaseBefore = File.ReadAllText(Path.Combine(content, LevelsContent.DATABASE_FILE));
        Assert.Equal(EditorSaveResult.Saved, session.SaveAsNew(confirmBreaches: false, out message));
        // Splitting on the prefix gives one piece more than there are entries, hence the minus 1.
        // With 12 entries the new level is levels/level_13.json.
        var count = databaseBefore.Split("levels/level_").Length - 1;
        var name = $"levels/level_{count + 1:D2}.json";
        Assert.Equal($"Saved as {name}, level {count + 1} of the game.", message);
        var reloaded = LevelsContent.Load(content, game.World.Templates, new ContentReport())!;
        Assert.Equal(count + 1, reloaded.levels.Count);
        Assert.Equal(77, reloaded.levels[^1].rewardAmount);
        // The rest of the database file stays as it was written.
        var after = File.ReadAllText(Path.Combine(content, LevelsContent.DATABASE_FILE));
        // Compares lengths only: the database may grow by the comma, line break, indent and quoted
        // name and nothing else, which is 28 characters for levels/level_13.json.
        Assert.Equal(databaseBefore.Length + $",\n    \"{name}\"".Length, after.Length);
    }

    /// <summary>Puts a directory where the atomic write of <paramref name="relative"/> makes its temporary file, so the write fails.</summary>
    private string BlockWriteOf(string relative)
    {
        var full = Path.Combine(content, relative);
        // This must match the temporary name the writer uses, built from the file name and the
        // process id. If that name changes, the write succeeds and the tests expecting Failed
        // break. The caller deletes the directory to let writes through again.
        var blocker = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}.0.tmp");
        Directory.CreateDirectory(blocker);
        return blocker;
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_leaves_nothing_half_saved()
    {
        var session = editor.Session!;
        var path = Path.Combine(content, "levels/level_03.json");
        var before = File.ReadAllText(path);
        var blocker = BlockWriteOf("levels/level_03.json");
        session.EditLevel(level => level.rewardAmount = 78);
        // Both questions are answered in advance, so only the blocked write can stop this save.
        Assert.Equal(EditorSaveResult.Failed, session.Save(confirmBreaches: true, confirmOverwrite: true, out var message));
        Assert.StartsWith("levels/level_03.json could not be written (", message);
        Assert.EndsWith("); the old file is kept.", message);
        Assert.Equal(before, File.ReadAllText(path));
        // The session must stay dirty after a failure, so the edit is not taken for saved and the
        // retry below can write it.
        Assert.True(session.IsDirty);
        Directory.Delete(blocker);
        Assert.Equal(EditorSaveResult.Saved, session.Save(confirmBreaches: true, confirmOverwrite: true, out _));
        Assert.Contains("\"rewardAmount\": 78", File.ReadAllText(path));

        // A new level whose entry cannot be added to the database leaves neither the entry nor its file behind.
        var databaseBefore = File.ReadAllText(Path.Combine(content, LevelsContent.DATABASE_FILE));
        var levelFiles = Directory.GetFiles(Path.Combine(content, "levels"), "*.json").Length;
        blocker = BlockWriteOf(LevelsContent.DATABASE_FILE);
        // Only the database write is blocked here, so a level file written before it has to be
        // removed again; the file count taken above shows whether it was.
        Assert.Equal(EditorSaveResult.Failed, session.SaveAsNew(confirmBreaches: true, out message));
        Assert.StartsWith("The new level could not be saved (", message);
        Assert.Equal(databaseBefore, File.ReadAllText(Path.Combine(content, LevelsContent.DATABASE_FILE)));
        Assert.Equal(levelFiles, Directory.GetFiles(Path.Combine(content, "levels"), "*.json").Length);
        // The session must go on pointing at the old file, or the next save would go to a level
        // that does not exist.
        Assert.Equal("levels/level_03.json", session.FileName);
        Directory.Delete(blocker);
    }

    [Fact]
    public void A_level_that_breaks_the_rules_opens_with_its_breaches_and_saving_it_asks_first()
    {
        var db = LevelController.Database!;
        // WithoutRecords leaves a level with no road pieces, and the unknown camera id adds a
        // second breach. SourceName is set by hand because the messages begin with it.
        var broken = db.levels[0].WithoutRecords();
        broken.SourceName = "levels/level_01.json";
        broken.cameraDataId = "no_such_camera";
        db.levels[0] = broken;
        // A second session is opened directly on the changed database at index 0, apart from the
        // editor's own, so the test closes it itself. A broken level must open and be reported,
        // not be refused.
        var session = new LevelEditorSession(game.World, db, content, 0);
        Assert.Contains(session.Report.Issues, i => i.Message == "levels/level_01.json: camera id 'no_such_camera' is not in the camera framings");
        Assert.Contains(session.Report.Issues, i => i.Message == "levels/level_01.json: the level has no road piece");

        Assert.Equal(0, session.LevelIndex);
        // Overwriting is already confirmed, so the breaches are the only reason left to refuse.
        Assert.True(session.Save(confirmBreaches: false, confirmOverwrite: true, out var message) == EditorSaveResult.HasBreaches);
        Assert.StartsWith("The level breaks ", message);
        session.Close();
    }
}
