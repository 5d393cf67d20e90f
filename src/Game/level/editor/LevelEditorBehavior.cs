/*
 * Runs the level editor as a component that waits in Update for the main menu and the level
 * database, then attaches once: it opens a session, builds the palette, marker and panels, and
 * starts editing. The session holds the level and its selection; when it raises Changed, Relay
 * writes the captured level into the database, loads it through the game, and refreshes camera and
 * panels. Pointer events from the road surface and button clicks turn into session calls. Play
 * hides the editor and starts the level, and Update brings it back when the main menu shows again.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvel.LevelEditor;

/// <summary>
/// The level editor in the game's own scene: the level laid out by the game's spawner and models, seen from a free
/// camera or the player's; a palette, an inspector, the live checker's breaches and the actions (undo, redo,
/// delete, duplicate, generate, play, save, save as new), all usable with the mouse alone. "Play" starts the
/// level as a player would; when the game returns to its main menu the editor takes over again.
/// </summary>
public sealed class LevelEditorBehavior : Component, IUpdatable
{
    public const string GENERATOR_SETTINGS = LevelGeneratorContent.FOLDER + "/LevelsGeneratorDatabase.json";
    /// <summary>
    /// How far the pointer must travel from the press, in screen pixels, before a press becomes a
    /// drag. Below that it stays a click.
    /// </summary>
    private const float CLICK_DISTANCE = 12f;
    /// <summary>
    /// Reach in pixels for a window 1080 high; Pick scales it with the real height, so it is 40 at
    /// a height of 720.
    /// </summary>
    private const float PICK_RADIUS = 60f;

    /// <summary>While a model is chosen for placing, a click picks an object only right on it.</summary>
    private const float PICK_RADIUS_PLACING = 22f;
    private const float ROWS_TOP = 110f;
    private const float ROW_PITCH = 78f;
    private const float OWN_BREACHES_HEIGHT = 150f;

    /// <summary>
    /// Starts as (0, 0), so the first Update after attaching normally lays out the inspector and
    /// camera again for the real window size.
    /// </summary>
    private (int Width, int Height) laidOutFor;

    private static readonly Color Panel = new(0.1f, 0.13f, 0.24f, 0.9f);
    private static readonly Color PanelLight = new(0.2f, 0.25f, 0.42f, 1f);
    private static readonly Color Gold = new(1f, 0.82f, 0.25f);
    private static readonly Color Green = new(0.3f, 0.76f, 0.33f);
    private static readonly Color Blue = new(0.25f, 0.55f, 0.95f);
    private static readonly Color Red = new(1f, 0.36f, 0.32f);

    private int startLevel;
    private bool attached;
    private bool playing;
    /// <summary>
    /// The player's own level number, kept while Play borrows the save for the edited level and put
    /// back by ReturnFromPlay.
    /// </summary>
    private int savedLevelNumber;
    private LevelEditorSession? session;
    private SceneObject? canvas;
    private SceneObject? focus;
    private SceneObject? marker;
    private SceneObject? inspector;
    private SceneObject? palettePanel;
    private Text? status;
    private Text? breaches;
    private Text? paletteLabel;
    private Text? viewLabel;
    private Text? confirmText;
    private SceneObject? confirm;
    /// <summary>
    /// What to run if the open question is answered with yes. Only one question can be pending, and
    /// a new Ask replaces it.
    /// </summary>
    private Action? confirmed;
    private readonly List<(IPlacedKind kind, AbstractData model)> palette = new();
    /// <summary>
    /// Index into the palette, or -1 while selecting instead of placing.
    /// </summary>
    private int paletteIndex = -1;
    private float zoom = 1f;
    private bool playerView;
    private Vector2 pressPosition;
    private bool dragging;
    /// <summary>
    /// The object under the last press, or null when the press hit bare road. It decides whether a
    /// drag moves an object or pans the view.
    /// </summary>
    private AbstractSavable? dragged;
    private bool dragStarted;
    private int generateSeed = 1;

    /// <summary>Opens the editor on the 1-based level once the game scene is up.</summary>
    public static LevelEditorBehavior Enable(World world, int levelNumber)
    {
        // The host survives scene loads, so the editor lives on while levels are played. The start
        // level is set after the component is added, which is early enough because only Attach
        // reads it. Level numbers below 1 open the first level.
        var host = new SceneObject(world, "Level Editor");
        host.DontDestroyOnLoad();
        var editor = host.AddComponent<LevelEditorBehavior>();
        editor.startLevel = Math.Max(0, levelNumber - 1);
        return editor;
    }

    public LevelEditorSession? Session => session;

    public bool IsEditing => attached && !playing;

    public string Status => status?.Value ?? "";

    /// <summary>The palette entry chosen for placing, or none while selecting.</summary>
    public (IPlacedKind kind, AbstractData model)? Tool => paletteIndex >= 0 && paletteIndex < palette.Count ? palette[paletteIndex] : null;

    public void Update()
    {
        if (!attached)
        {
            // Attaching needs the game controller, the main menu on screen and the database all at
            // once, so this is tried on each update until they are there.
            if (GameController.Instance is not null && UIController.IsPageDisplayed<UIMainMenu>() && LevelController.Database is { } db) Attach(db);
            return;
        }
        // While playing, the main menu showing with no gameplay active is the sign that the game
        // has come back.
        if (playing && !GameController.IsGameplayActive && UIController.IsPageDisplayed<UIMainMenu>()) ReturnFromPlay();
        var display = (World.Display.Width, World.Display.Height);
        if (display != laidOutFor)
        {
            // The inspector's rows fit the panel of the window they were laid out in.
            laidOutFor = display;
            RebuildInspector();
            if (!playing) ApplyCamera();
        }
        // The marker follows the selected object on each update, so it keeps up with drags and
        // steps without being told. It sits 0.05 above the object's position.
        if (!playing && marker is not null)
        {
            var selected = session?.Selected;
            marker.SetActive(selected is not null);
            if (selected is not null) marker.Transform.Position = selected.Position + new Vector3(0f, 0.05f, 0f);
        }
    }

    private void Attach(LevelsDatabase db)
    {
        // Set first, so that Update does not attach a second time. The order below matters too:
        // the session must exist before the panels are filled, and the focus before the camera can
        // be applied, since both return early without them.
        attached = true;
        session = new LevelEditorSession(World, db, World.Content.Root, startLevel);
        session.Changed += Relay;
        BuildPalette(db);
        focus = new SceneObject(World, "Editor Camera Focus");
        focus.Transform.Position = new Vector3(0f, 0f, session.Settings.playerSpawnPositionZ + 8f);
        marker = BuildMarker();
        BuildUi();
        EnterEditing();
    }

    private void EnterEditing()
    {
        // Must be cleared before Relay, because the panels draw breach markers only when the game
        // is not being played. Used both for the first start and for the return from play.
        playing = false;
        UIController.HidePage<UIMainMenu>();
        ShowGameLabels(false);
        canvas?.SetActive(true);
        Relay();
        ApplyCamera();
    }

    /// <summary>Lays the level as it stands through the game's own level controller and spawner.</summary>
    private void Relay()
    {
        if (session is null) return;
        var db = session.Database;
        // The captured level replaces the database entry, because LoadLevel is given only an index
        // and the edits have to be found there.
        db.levels[session.LevelIndex] = session.Capture();
        LevelController.LoadLevel(session.LevelIndex);
        // The camera is set after the load, so that the editor's target and offsets are the last
        // ones written.
        ApplyCamera();
        RefreshPanels();
    }

    /// <summary>
    /// Null until the game controller, its level controller and the rig all exist. Callers check
    /// for that rather than assume a camera.
    /// </summary>
    private CameraRig? Rig => GameController.Instance?.GetComponent<LevelController>()?.cameraRig;

    private void ApplyCamera()
    {
        var rig = Rig;
        if (rig is null || focus is null || session is null) return;
        if (playerView)
        {
            rig.Target = PlayerBehavior.Instance?.Transform;
            // An unknown camera id falls back to the defaults of a new CameraData, so the player
            // view still works.
            var cam = session.Database.GetCameraData(session.Settings.cameraDataId) ?? new CameraData();
            rig.FollowOffset = cam.followOffset;
            rig.TrackedObjectOffset = cam.objectOffset;
            rig.FieldOfView = cam.fov;
        }
        else
        {
            // Zoom scales the height, the distance and the look-ahead together, which keeps the
            // viewing angle while the camera moves nearer or farther: at zoom 2 it stands 60 up
            // and 40 back, looking 32 ahead.
            rig.Target = focus.Transform;
            rig.FollowOffset = new Vector3(0f, 30f, -20f) * zoom;
            rig.TrackedObjectOffset = new Vector3(0f, 0f, 16f * zoom);
            rig.FieldOfView = 50f;
            // The sideways shift added by CentreRoadBetweenPanels starts again from 0 on each
            // call. Without this reset the shifts would add up with every pan or zoom.
            focus.Transform.Position = focus.Transform.Position with { X = 0f };
        }
        // The rig has to be in place before the road is measured, because Ground works from the
        // rig's camera.
        rig.SnapToTarget();
        if (!playerView) CentreRoadBetweenPanels(rig, focus);
    }

    /// <summary>
    /// When the panels cover the road's edges (in a narrow window they take much of the screen), moves the free
    /// camera across so that the road's middle lies in the middle of the view they leave free, not under the wider
    /// inspector.
    /// </summary>
    private void CentreRoadBetweenPanels(CameraRig rig, SceneObject focus)
    {
        if (palettePanel is null || inspector is null || session is null) return;
        // The free strip runs from the palette's right edge to the inspector's left edge. Its two
        // ends are projected to the ground at half the window's height.
        var left = palettePanel.GetComponent<RectTransform>()!.GetScreenRect().XMax;
        var right = inspector.GetComponent<RectTransform>()!.GetScreenRect().X;
        var y = World.Display.Height * 0.5f;
        if (right <= left || Ground(new Vector2(left, y)) is not { } leftEdge || Ground(new Vector2(right, y)) is not { } rightEdge) return;
        var roads = session.Database.levels[session.LevelIndex].roadsData;
        // Uses the width of the level's first road, or 8 when there is no road or its data is not
        // found, which makes the half width 4.
        var halfRoad = (roads.Count > 0 ? session.Database.GetRoadData(roads[0].id)?.roadWidth ?? 8f : 8f) * 0.5f;
        // Both road edges already show inside the strip, so the camera stays in the middle.
        if (leftEdge.X <= -halfRoad && rightEdge.X >= halfRoad) return;
        if (Ground(new Vector2((left + right) * 0.5f, y)) is not { } gap || Ground(new Vector2(World.Display.Width * 0.5f, y)) is not { } middle) return;
        // Shifts by the ground distance between the window's middle and the strip's middle. If the
        // window's middle sees x = 0 and the strip's middle sees x = -1, the focus moves by +1 and
        // the strip's middle then sees 0.
        focus.Transform.Position += new Vector3(middle.X - gap.X, 0f, 0f);
        rig.SnapToTarget();
    }

    private void BuildPalette(LevelsDatabase db)
    {
        palette.Clear();
        var kinds = LevelObjectKinds.Placed;
        // Fixes the order in which the palette steps through the kinds. A kind that is missing
        // from this list cannot be placed by hand, and one that is not in LevelObjectKinds.Placed
        // is skipped.
        IPlacedKind[] order = [LevelObjectKinds.Gate, LevelObjectKinds.Booster, LevelObjectKinds.Obstacle, LevelObjectKinds.Enemy, LevelObjectKinds.Finish, LevelObjectKinds.Road, LevelObjectKinds.Environment];
        foreach (var kind in order)
        {
            if (!kinds.Contains(kind)) continue;
            var models = kind.Kind.Models(db);
            for (var i = 0; i < models.Count; i++) palette.Add((kind, models[i]));
        }
    }

    private SceneObject BuildMarker()
    {
        var o = new SceneObject(World, "Editor Selection");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Cylinder;
        renderer.Material = new Material(new Color(1f, 0.82f, 0.25f, 0.55f));
        o.Transform.LocalScale = new Vector3(2.6f, 0.05f, 2.6f);
        // Hidden until Update finds a selection.
        o.SetActive(false);
        return o;
    }

    /// <summary>The game's level label sits over the road; the editor shows its own level in the inspector.</summary>
    private void ShowGameLabels(bool show)
    {
        var ui = UIController.Instance;
        if (ui is null) return;
        // Inactive labels must be included, or the ones hidden here could not be found again to
        // show them for play.
        var labels = ui.SceneObject.GetComponentsInChildren<UILevelNumberText>(includeInactive: true);
        for (var i = 0; i < labels.Count; i++)
        {
            // The whole canvas around the label is switched, so anything else on that canvas goes
            // with it.
            var labelCanvas = labels[i].SceneObject.GetComponentInParent<Canvas>();
            labelCanvas?.SceneObject.SetActive(show);
        }
    }

    private readonly List<SceneObject> breachMarkers = new();

    /// <summary>A red ring under every object the checker complains about.</summary>
    private void ShowBreachMarkers()
    {
        // Old markers go first, even when the report is clean, so a mended level loses its rings
        // at the next refresh.
        ClearBreachMarkers();
        if (session is null || session.Report.IsClean) return;
        var items = session.Items;
        for (var i = 0; i < items.Count; i++)
        {
            if (session.BreachesOf(items[i]).Count == 0) continue;
            var o = new SceneObject(World, "Editor Breach");
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshKind.Cylinder;
            renderer.Material = new Material(new Color(1f, 0.2f, 0.15f, 0.75f));
            // Wider and lower than the gold selection marker (3 against 2.6 across, 0.03 against
            // 0.05 up), so a red rim stays visible around a selected object.
            o.Transform.LocalScale = new Vector3(3f, 0.04f, 3f);
            o.Transform.Position = items[i].Position + new Vector3(0f, 0.03f, 0f);
            breachMarkers.Add(o);
        }
    }

    private void ClearBreachMarkers()
    {
        for (var i = 0; i < breachMarkers.Count; i++)
            if (!breachMarkers[i].IsDestroyed) breachMarkers[i].Destroy();
        breachMarkers.Clear();
    }

    /// <summary>How many objects carry a breach marker.</summary>
    public int BreachMarkers => breachMarkers.Count;

    // ---- pointer on the road ----

    public void RoadPressed(Vector2 screen)
    {
        pressPosition = screen;
        dragging = true;
        dragStarted = false;
        // A hit selects at once, so the object can be dragged in the same gesture. A miss leaves
        // the selection alone until the release shows whether it was a click or a pan.
        dragged = Pick(screen);
        if (dragged is not null) session?.Select(dragged);
        RefreshPanels();
    }

    public void RoadDragged(Vector2 screen, Vector2 delta)
    {
        if (!dragging || session is null) return;
        // The threshold holds only until the drag has begun. After that small moves count too,
        // even back near the press point.
        if (!dragStarted && Vector2.Distance(screen, pressPosition) < CLICK_DISTANCE) return;
        if (dragged is not null && Ground(screen) is { } ground)
        {
            // The session is told of the edit as the move begins, and the moves themselves pass
            // remember: false, so it is not asked to remember every pointer event.
            if (!dragStarted) session.BeginEdit();
            dragStarted = true;
            session.MoveTo(dragged, ground, remember: false);
            return;
        }
        dragStarted = true;
        if (focus is not null && !playerView)
        {
            // Dragging the road pans along it: up the screen moves the view forward.
            var metresPerPixel = 0.06f * zoom * 1080f / MathF.Max(1f, World.Display.Height);
            // The pan follows the zoom and the window's height: at zoom 1, 100 pixels cover 6
            // units in a window 1080 high and 12 in one 540 high. ApplyCamera then moves the rig
            // to the new focus.
            focus.Transform.Position += new Vector3(0f, 0f, delta.Y * metresPerPixel);
            ApplyCamera();
        }
    }

    public void RoadReleased(Vector2 screen)
    {
        if (!dragging || session is null) return;
        dragging = false;
        // A finished drag has already moved or panned, and a press on an object has already
        // selected it. Only a plain click on bare road goes on from here, to place the chosen
        // model or else clear the selection.
        if (dragStarted) return;
        if (dragged is not null) return;
        if (Tool is { } tool && Ground(screen) is { } ground)
        {
            session.Place(tool.kind, tool.model, ground);
            SetStatus($"Placed {tool.model.id}.");
            return;
        }
        session.Select(null);
        RefreshPanels();
    }

    /// <summary>The placed object drawn nearest the screen point, within reach.</summary>
    private AbstractSavable? Pick(Vector2 screen)
    {
        var camera = Rig?.Camera;
        if (camera is null || session is null) return null;
        AbstractSavable? best = null;
        // The reach is the starting best distance, so anything outside it can never win. With a
        // model chosen it shrinks from 60 to 22, which leaves room to place objects close to each
        // other.
        var bestDistance = (Tool is null ? PICK_RADIUS : PICK_RADIUS_PLACING) * World.Display.Height / 1080f;
        var items = session.Items;
        for (var i = 0; i < items.Count; i++)
        {
            // Roads and environment pieces cannot be picked, so a click on them counts as a click
            // on the ground.
            if (items[i] is SavableRoad or SavableEnvironment) continue;
            // Aims half a unit above the object's position, nearer to its body than to its foot.
            var p = camera.WorldToScreenPoint(items[i].Position + new Vector3(0f, 0.5f, 0f));
            // Points behind the camera would still give screen coordinates, so they are dropped.
            if (p.Z <= 0f) continue;
            var d = Vector2.Distance(new Vector2(p.X, p.Y), screen);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = items[i];
            }
        }
        return best;
    }

    /// <summary>Where a screen point meets the ground (y = 0), or none when it looks above the horizon.</summary>
    public Vector3? Ground(Vector2 screen)
    {
        var camera = Rig?.Camera;
        if (camera is null) return null;
        var display = World.Display;
        // System.Numerics multiplies row vectors, so the view comes before the projection. The
        // inverse then takes clip space back to the world.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(display.Aspect);
        if (!Matrix4x4.Invert(viewProjection, out var inverse)) return null;
        // Maps pixels to the range -1 to 1: x = 960 in a window 1920 wide gives 0. Y is turned
        // over, because screen y grows downwards while clip y grows upwards.
        var x = screen.X / MathF.Max(1, display.Width) * 2f - 1f;
        var y = 1f - screen.Y / MathF.Max(1, display.Height) * 2f;
        // The same pixel is taken at depth 0 and depth 1, which gives two points on the line of
        // sight. Each must be divided by its W to become a world position.
        var near = Vector4.Transform(new Vector4(x, y, 0f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        var dir = b - a;
        // A line of sight almost level with the ground would divide by nearly zero below.
        if (MathF.Abs(dir.Y) < 1e-6f) return null;
        // Solves a.Y + t * dir.Y = 0: from a height of 30 with dir.Y = -60, t is 0.5. A negative t
        // means that the ground lies behind the line's start.
        var t = -a.Y / dir.Y;
        if (t < 0f) return null;
        return a + dir * t;
    }

    // ---- actions ----

    public void Undo() => session?.Undo();

    public void Redo() => session?.Redo();

    public void Delete() => session?.Delete();

    public void Duplicate() => session?.Duplicate();

    public void ChoosePalette(int direction)
    {
        if (palette.Count == 0) return;
        // -1 stands for "select": the slot before the first model.
        var count = palette.Count + 1;
        // The index is shifted by one so that "select" takes slot 0, then wrapped and shifted
        // back. With three models there are four slots: forward from index 2 gives (2 + 1 + 1) % 4
        // - 1 = -1, which is "select", and back from -1 gives 2, the last model.
        paletteIndex = ((paletteIndex + 1 + direction) % count + count) % count - 1;
        RefreshPanels();
    }

    public void Zoom(float factor)
    {
        // A factor above 1 moves the free camera away. The buttons pass 1.25 and 0.8, which cancel
        // out except where the limits cut in. The player's view ignores zoom, but the value is
        // kept for the free one.
        zoom = Math.Clamp(zoom * factor, 0.4f, 3f);
        ApplyCamera();
    }

    public void ToggleView()
    {
        playerView = !playerView;
        ApplyCamera();
        RefreshPanels();
    }

    public void Generate()
    {
        if (session is null) return;
        var report = new ContentReport();
        var settings = LevelGeneratorContent.Load(World.Content.Root, GENERATOR_SETTINGS, session.Database, report);
        // The seed goes up only when the settings were read, since the right side of the or is
        // skipped otherwise. Each attempt to generate uses up a seed, failed ones included, and
        // the success message subtracts 1 to show the one used.
        if (settings is null || !session.Generate(settings, Path.GetFileName(GENERATOR_SETTINGS), generateSeed++, report))
            SetStatus(report.Issues.Count > 0 ? report.Issues[0].Message : "The generator settings could not be read.");
        else SetStatus($"Generated from {Path.GetFileName(GENERATOR_SETTINGS)} (seed {generateSeed - 1}).");
    }

    public void Save(bool confirmBreaches = false, bool confirmOverwrite = false)
    {
        if (session is null) return;
        var result = session.Save(confirmBreaches, confirmOverwrite, out var message);
        switch (result)
        {
            case EditorSaveResult.HasBreaches:
                // A yes saves again with the breaches confirmed. That second save may come back
                // with the changed file, which leads to a second question.
                Ask(message, () => Save(true, confirmOverwrite));
                break;
            case EditorSaveResult.ChangedOnDisk:
                // Both confirmations are passed on, so a yes to the breaches does not have to be
                // given twice.
                Ask(message, () => Save(true, true));
                break;
            default:
                SetStatus(message);
                break;
        }
    }

    public void SaveAsNew(bool confirmBreaches = false)
    {
        if (session is null) return;
        var result = session.SaveAsNew(confirmBreaches, out var message);
        if (result == EditorSaveResult.HasBreaches) Ask(message, () => SaveAsNew(true));
        else SetStatus(message);
        // The panels show the session's file name, so they are refreshed whatever the result.
        RefreshPanels();
    }

    public void Play()
    {
        if (session is null || playing) return;
        playing = true;
        // Play leaves the player's view, so the editor comes back with the free camera.
        playerView = false;
        confirm?.SetActive(false);
        canvas?.SetActive(false);
        marker?.SetActive(false);
        ClearBreachMarkers();
        ShowGameLabels(true);
        var save = GameController.Save;
        // The save is pointed at the edited level for the time of play, and the player's own
        // number is put aside first. Reversing these two steps would lose that number.
        savedLevelNumber = save?.LevelNumber ?? 0;
        save?.SetLevelNumber(session.LevelIndex);
        UILevelNumberText.Instance?.UpdateLevelNumber();
        var rig = Rig;
        if (rig is not null) rig.Target = PlayerBehavior.Instance?.Transform;
        // Captures and loads the level afresh, so that play starts from the level as it now stands
        // in the editor.
        session.Database.levels[session.LevelIndex] = session.Capture();
        LevelController.LoadLevel(session.LevelIndex);
        // EnterEditing hid this page, so it is shown again before the level starts.
        UIController.ShowPage<UIMainMenu>();
        GameController.StartLevel();
    }

    private void ReturnFromPlay()
    {
        // Playing from the editor does not move the player's progress on.
        GameController.Save?.SetLevelNumber(savedLevelNumber);
        // The label is updated only after the number has been put back, or it would go on showing
        // the edited level.
        UILevelNumberText.Instance?.UpdateLevelNumber();
        SaveController.MarkAsSaveIsRequired();
        EnterEditing();
        SetStatus("Back from play.");
    }

    public bool IsAsking => confirm?.ActiveSelf == true;

    public string Question => confirmText?.Value ?? "";

    public void Answer(bool yes)
    {
        // The box is hidden and the pending action cleared before the action runs, because that
        // action may call Ask again. Clearing them afterwards would wipe out the second question.
        confirm?.SetActive(false);
        var then = confirmed;
        confirmed = null;
        if (yes) then?.Invoke();
        else SetStatus("Not saved.");
    }

    private void Ask(string question, Action then)
    {
        confirmed = then;
        if (confirmText is not null) confirmText.Value = question;
        confirm?.SetActive(true);
    }

    private void SetStatus(string text)
    {
        if (status is not null) status.Value = text;
    }

    // ---- panels ----

    /// <summary>The buttons of the editor by their labels, for tests and tools that drive it.</summary>
    public Dictionary<string, Button> Buttons { get; } = new(StringComparer.Ordinal);

    public RectTransform? Surface { get; private set; }

    /// <summary>
    /// Holds only the rows that can be stepped. It is refilled at each rebuild of the inspector, so
    /// buttons taken from it earlier may have been destroyed.
    /// </summary>
    public List<(string label, Button minus, Button plus)> InspectorRows { get; } = new();

    private void BuildUi()
    {
        canvas = new SceneObject(World, "Level Editor UI");
        canvas.AddComponent<Canvas>().SortOrder = 40;
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<GraphicRaycaster>();

        // Added to the canvas before the panels, so they come after it among the canvas's
        // children.
        var surface = new SceneObject(World, "Road Surface", canvas.Transform);
        Surface = surface.AddComponent<RectTransform>();
        Surface.Stretch();
        // Fully transparent: the image draws nothing, but gives the raycaster a graphic to hit
        // over the whole screen.
        surface.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        surface.AddComponent<EditorRoadSurface>().editor = this;

        // Top: two rows of actions across the screen.
        var top = Box(canvas, "Toolbar", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 200f), Panel);
        string[] first = ["Undo", "Redo", "Delete", "Duplicate", "Generate"];
        string[] second = ["View", "Zoom -", "Zoom +", "Play", "Save", "Save as new"];
        Row(top, first, 0f, 0.5f);
        Row(top, second, 0.5f, 1f);
        // Row must have run by now, as it is what fills Buttons. RefreshPanels rewrites this label
        // with the current view.
        viewLabel = Buttons["View"].SceneObject.GetComponentInChildren<Text>();

        // Left: the palette, stepped with two arrows.
        var left = palettePanel = Box(canvas, "Palette", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(0f, -10f), new Vector2(300f, -420f), Panel);
        Caption(left, "PLACE", new Vector2(0f, -40f), 34f, Gold);
        paletteLabel = Caption(left, "", new Vector2(0f, -130f), 30f, Color.White);
        paletteLabel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(280f, 120f);
        ButtonAt(left, "Palette <", "<", new Vector2(-70f, -230f), new Vector2(120f, 80f), PanelLight, () => ChoosePalette(-1));
        ButtonAt(left, "Palette >", ">", new Vector2(70f, -230f), new Vector2(120f, 80f), PanelLight, () => ChoosePalette(1));
        ButtonAt(left, "Select", "Select", new Vector2(0f, -330f), new Vector2(260f, 80f), PanelLight, () =>
        {
            paletteIndex = -1;
            RefreshPanels();
        });
        Caption(left, "click the road: place\ndrag an object: move\ndrag the road: pan", new Vector2(0f, -480f), 24f, new Color(1f, 1f, 1f, 0.8f))
            .GetComponent<RectTransform>()!.SizeDelta = new Vector2(280f, 140f);

        // Right: the inspector of the selection.
        inspector = Box(canvas, "Inspector", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(0f, -10f), new Vector2(420f, -420f), Panel);

        // Bottom: the checker's breaches and the status line.
        var bottom = Box(canvas, "Breaches", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 200f), Panel);
        breaches = Caption(bottom, "", new Vector2(0f, -20f), 24f, Color.White);
        var br = breaches.GetComponent<RectTransform>()!;
        // The anchors stretch the text over the panel, replacing the fixed size Caption gave it.
        // The negative size is then an inset: -40 leaves 20 on each side.
        br.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f));
        br.AnchoredPosition = new Vector2(0f, -18f);
        br.SizeDelta = new Vector2(-40f, -56f);
        breaches.Alignment = Alignment.TopLeft;
        status = Caption(bottom, "", Vector2.Zero, 26f, Gold);
        var sr = status.GetComponent<RectTransform>()!;
        sr.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        sr.AnchoredPosition = new Vector2(0f, -6f);
        sr.SizeDelta = new Vector2(-40f, 40f);
        status.Alignment = Alignment.MiddleLeft;

        // The confirmation asked before a save that would lose something.
        confirm = Box(canvas, "Confirm", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 420f), new Color(0.06f, 0.08f, 0.16f, 0.97f));
        // Captions and buttons stand from the top of their panel: the question above, the answers below it.
        confirmText = Caption(confirm, "", new Vector2(0f, -140f), 30f, Color.White);
        confirmText.GetComponent<RectTransform>()!.SizeDelta = new Vector2(800f, 240f);
        ButtonAt(confirm, "Yes", "Save anyway", new Vector2(-200f, -330f), new Vector2(340f, 90f), Green, () => Answer(true));
        ButtonAt(confirm, "No", "Cancel", new Vector2(200f, -330f), new Vector2(340f, 90f), Red, () => Answer(false));
        confirm.SetActive(false);
        // Fills the labels and the inspector, which are still empty here.
        RefreshPanels();
    }

    private void Row(SceneObject top, string[] labels, float from, float to)
    {
        for (var i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            var o = new SceneObject(World, label, top.Transform);
            var rect = o.AddComponent<RectTransform>();
            // The from and to fractions count down from the top, while anchors count up from the
            // bottom, so 0 to 0.5 becomes 0.5 to 1. The second of five buttons spans 0.2 to 0.4 of
            // the width.
            rect.SetAnchors(new Vector2((float)i / labels.Length, 1f - to), new Vector2((float)(i + 1) / labels.Length, 1f - from), new Vector2(0.5f, 0.5f));
            rect.SizeDelta = new Vector2(-12f, -12f);
            var color = label is "Play" ? Green : label.StartsWith("Save", StringComparison.Ordinal) ? Blue : PanelLight;
            // The label doubles as the button's key in Buttons and as the key to its action, so
            // renaming one means changing ActionOf as well.
            MakeButton(o, label, label, color, ActionOf(label));
        }
    }

    /// <summary>
    /// The last case catches every other label, so a new toolbar button without a case of its own
    /// would save the level as new.
    /// </summary>
    private Action ActionOf(string label) => label switch
    {
        "Undo" => Undo,
        "Redo" => Redo,
        "Delete" => Delete,
        "Duplicate" => () => Duplicate(),
        "Generate" => Generate,
        "View" => ToggleView,
        "Zoom -" => () => Zoom(1.25f),
        "Zoom +" => () => Zoom(0.8f),
        "Play" => Play,
        "Save" => () => Save(),
        _ => () => SaveAsNew(),
    };

    private void RefreshPanels()
    {
        if (session is null) return;
        if (paletteLabel is not null)
            paletteLabel.Value = Tool is { } tool ? $"{tool.kind.Kind.Word}\n{tool.model.id}" : "Select\n(click an object)";
        if (viewLabel is not null) viewLabel.Value = playerView ? "View: player" : "View: free";
        if (breaches is not null)
        {
            var report = session.Report;
            if (report.IsClean) breaches.Value = $"{session.FileName}: no breaches.";
            else
            {
                var lines = new List<string> { $"{report.Issues.Count} breach{(report.Issues.Count == 1 ? "" : "es")}:" };
                // Only the first four messages are listed; the heading still counts them all.
                for (var i = 0; i < report.Issues.Count && i < 4; i++) lines.Add(report.Issues[i].Message);
                breaches.Value = string.Join("\n", lines);
            }
            breaches.Color = report.IsClean ? new Color(0.75f, 1f, 0.75f) : new Color(1f, 0.7f, 0.65f);
        }
        RebuildInspector();
        // Play has cleared the markers, and a refresh during play must not bring them back.
        if (!playing) ShowBreachMarkers();
    }

    private void RebuildInspector()
    {
        if (inspector is null || session is null) return;
        // Runs backwards, so that a child leaving the list does not shift the ones still to be
        // visited.
        for (var i = inspector.Transform.ChildCount - 1; i >= 0; i--) inspector.Transform.GetChild(i).SceneObject.Destroy();
        InspectorRows.Clear();
        var item = session.Selected;
        Caption(inspector, item is null ? "LEVEL" : item.PlacedKind.Kind.Word.ToUpperInvariant(), new Vector2(0f, -40f), 34f, Gold);
        var fields = item is null ? LevelFields() : EditorFields.For(item, session.Database);
        var own = item is null ? null : session.BreachesOf(item);
        // The rows close up (down to three quarters of their size) when they would not fit the panel, as in a
        // short wide window.
        var room = inspector.GetComponent<RectTransform>()!.RectSize.Y - ROWS_TOP - (own is { Count: > 0 } ? OWN_BREACHES_HEIGHT : 12f);
        // A panel 800 high without breaches leaves 800 - 110 - 12 = 678; ten rows need 780, so k
        // is about 0.87. Five rows would give 1.74, which is cut to 1. Max guards against dividing
        // by zero rows.
        var k = Math.Clamp(room / (ROW_PITCH * Math.Max(1, fields.Count)), 0.75f, 1f);
        var y = -ROWS_TOP;
        for (var i = 0; i < fields.Count; i++, y -= ROW_PITCH * k)
        {
            var field = fields[i];
            var label = Caption(inspector, field.Label, new Vector2(-95f, y + 14f * k), 22f * k, new Color(1f, 1f, 1f, 0.75f));
            label.GetComponent<RectTransform>()!.SizeDelta = new Vector2(210f, 30f * k);
            label.Alignment = Alignment.MiddleLeft;
            var value = Caption(inspector, field.Value(), new Vector2(-95f, y - 16f * k), 26f * k, Color.White);
            value.GetComponent<RectTransform>()!.SizeDelta = new Vector2(210f, 34f * k);
            value.Alignment = Alignment.MiddleLeft;
            // A row without a step is for reading only and gets no buttons.
            if (field.Step is null) continue;
            var step = field.Step;
            var minus = ButtonAt(inspector, field.Label + " -", "<", new Vector2(80f, y), new Vector2(70f, 62f * k), PanelLight, () => Change(step, -1));
            var plus = ButtonAt(inspector, field.Label + " +", ">", new Vector2(160f, y), new Vector2(70f, 62f * k), PanelLight, () => Change(step, 1));
            InspectorRows.Add((field.Label, minus, plus));
        }
        if (own is { Count: > 0 })
        {
            // After the loop, y is one pitch below the last row. Half a pitch up is that row's
            // lower edge, and from there come a gap of 20 and half the text's height, as the pivot
            // is in its middle. With k = 1 and the last row at -500, y is -578 and the text is
            // centred at -634.
            var text = Caption(inspector, string.Join("\n", own), new Vector2(0f, y + ROW_PITCH * k * 0.5f - 20f - OWN_BREACHES_HEIGHT * 0.5f), 22f, Red);
            text.GetComponent<RectTransform>()!.SizeDelta = new Vector2(390f, OWN_BREACHES_HEIGHT);
        }
    }

    private void Change(Action<AbstractSavable, int> step, int direction)
    {
        if (session is null) return;
        // With nothing selected the rows are those of LevelFields, whose steps ignore their first
        // argument. That is why null can be passed, and a new level row must not use that argument
        // either.
        if (session.Selected is null)
        {
            session.EditLevel(level => step(null!, direction));
            return;
        }
        session.Edit(s => step(s, direction));
    }

    /// <summary>Level-wide rows shown while nothing is selected.</summary>
    private List<EditorField> LevelFields()
    {
        // The only caller, RebuildInspector, has already checked that there is a session.
        var s = session!;
        var db = s.Database;
        var cameras = new List<string>();
        for (var i = 0; i < db.cameraData.Count; i++) cameras.Add(db.cameraData[i].id);
        var themes = new List<string>();
        for (var i = 0; i < EnvironmentThemes.All.Count; i++) themes.Add(EnvironmentThemes.All[i].id);
        // A level without a theme is shown as TOWN and steps on from there, so the first click
        // writes a named theme into the settings.
        string Theme() => s.Settings.theme.Length == 0 ? EnvironmentThemes.TOWN : s.Settings.theme;
        // The closures read s.Settings afresh on each call instead of holding on to one settings
        // object. Reward moves by 5 and stops at 0, so 3 goes down to 0.
        return
        [
            new("Level", () => $"{s.LevelIndex + 1} ({Path.GetFileName(s.FileName)})", null),
            new("Movement", () => s.Settings.movementMode.ToString(), (_, d) => s.Settings.movementMode = EditorFields.CycleEnum(s.Settings.movementMode, d)),
            new("Theme", Theme, (_, d) => s.Settings.theme = EditorFields.Cycle(themes, Theme(), d)),
            new("Camera", () => s.Settings.cameraDataId, (_, d) => s.Settings.cameraDataId = EditorFields.Cycle(cameras, s.Settings.cameraDataId, d)),
            new("Squad", () => s.Settings.characterType.ToString(), (_, d) => s.Settings.characterType = EditorFields.CycleEnum(s.Settings.characterType, d)),
            new("Reward", () => s.Settings.rewardAmount.ToString(CultureInfo.InvariantCulture), (_, d) => s.Settings.rewardAmount = Math.Max(0, s.Settings.rewardAmount + d * 5)),
            new("Start (z)", () => s.Settings.playerSpawnPositionZ.ToString("0.#", CultureInfo.InvariantCulture), (_, d) => s.Settings.playerSpawnPositionZ += d),
            new("Objects", () => s.Items.Count.ToString(CultureInfo.InvariantCulture), null),
        ];
    }

    // ---- widget helpers ----

    private SceneObject Box(SceneObject parent, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        // Where the anchors stretch, size is the difference from the stretched span. The side
        // panels' -420 with a shift of -10 puts their top 220 below the canvas's top and their
        // bottom 200 above its lower edge, clear of the two bars, each 200 high.
        var o = new SceneObject(World, name, parent.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.SetAnchors(min, max, pivot);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Rounded = 18f;
        return o;
    }

    private Text Caption(SceneObject parent, string value, Vector2 position, float size, Color color)
    {
        // Hangs from the middle of the parent's top edge, so a negative y goes down into the
        // panel. Callers that need another width or height overwrite SizeDelta afterwards.
        var o = new SceneObject(World, "Text", parent.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f));
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(380f, size * 1.6f);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        // Text takes no pointer hits, so a press on it can reach the graphic behind.
        text.RaycastTarget = false;
        text.OutlineWidth = 2f;
        text.OutlineColor = new Color(0.05f, 0.06f, 0.12f, 0.9f);
        return text;
    }

    private Button ButtonAt(SceneObject parent, string name, string label, Vector2 position, Vector2 size, Color color, Action onClick)
    {
        var o = new SceneObject(World, name, parent.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f));
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return MakeButton(o, name, label, color, onClick);
    }

    private Button MakeButton(SceneObject o, string name, string label, Color color, Action onClick)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Rounded = 14f;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Clicked += onClick;
        var textObject = new SceneObject(World, "Label", o.Transform);
        textObject.AddComponent<RectTransform>().Stretch();
        var text = textObject.AddComponent<Text>();
        text.Value = label;
        text.FontSize = 30f;
        text.Bold = true;
        text.RaycastTarget = false;
        text.OutlineWidth = 2f;
        text.OutlineColor = new Color(0.05f, 0.06f, 0.12f, 0.9f);
        // Names must be unique among the live buttons, because a later one replaces an earlier
        // entry. Inspector rows rely on this when they are rebuilt under the same names.
        Buttons[name] = button;
        return button;
    }

    protected override void OnDestroyed()
    {
        // Unsubscribes before closing, so that nothing the session raises while it closes can load
        // the level again through a destroyed editor.
        if (session is not null) session.Changed -= Relay;
        session?.Close();
    }
}
