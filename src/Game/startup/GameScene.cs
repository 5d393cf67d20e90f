/*
 * Builds the whole game scene in code: collision layers, camera, light, squad and UI first, then
 * one controller object whose components are wired to them and to the loaded content. Build takes
 * the results of Prepare if that ran for the same world, and otherwise does the reading itself.
 * Objects with several dependent components are kept inactive while their fields are filled and
 * are activated last. After that the level and game controllers work from the references set here.
 */
using System.Numerics;
using Corvel.Upgrades;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// Scene 1, "Game": the game controller with its services, the squad, the camera rig, the light and the UI
/// canvas with the four pages. Content that cannot be read is reported in the log; the scene still builds.
/// </summary>
public static class GameScene
{
    public const string NAME = "Game";
    /// <summary>
    /// Must stay within 0 to 31, the range that SetUpLayers clears for it; BuildSquad puts the
    /// detector object on the same layer.
    /// </summary>
    public const int DETECTOR_LAYER = 16;
    public const int SQUAD_SLOTS = 9;

    /// <summary>The scene's work done ahead while its load is held (see <see cref="GameScenePreparation"/>).</summary>
    public static IEnumerator<object?> Prepare(World world) => GameScenePreparation.Run(world);

    /// <summary>
    /// Taking the preparation also removes it, so a second build for the same world reads
    /// everything again.
    /// </summary>
    public static void Build(World world)
    {
        var prepared = GameScenePreparation.Take(world);
        // A preparation registers the templates as its first step, so this runs only when there
        // was none.
        if (prepared is null) RegisterTemplates(world);
        SetUpLayers(world.Physics);

        var content = prepared?.Content ?? ContentReadAhead.Take(world);
        var report = content.Report;
        var levels = content.Levels;
        var upgrades = content.Upgrades;
        // DropsRead is tested rather than Drops, because a null Drops may mean the file was
        // already tried and could not be read. Testing for null would read it a second time and
        // report into the same report again.
        var drops = prepared is { DropsRead: true } ? prepared.Drops : DropableItemSettings.Load(world.Content.Root, world, report);
        // Comes after the drop settings are loaded, since that load adds its faults to the same
        // report.
        report.LogTo(world.Log);
        var movementModes = MovementModeDatabase.Load(world.Content, world.Log) ?? new MovementModeDatabase();
        var gameData = GameData.Load(world.Content, world.Log);

        var camera = BuildCamera(world);
        var sun = BuildLight(world);
        var squad = BuildSquad(world);
        var ui = GameSceneUi.Build(world);

        var root = new SceneObject(world, "GameController");
        // Stays inactive until every component below has its references, so that nothing woken by
        // activation finds a field still null.
        root.SetActive(false);
        var movement = root.AddComponent<MovementManager>();
        movement.database = movementModes;
        // The search includes inactive objects, so the handler is found even if the page holding
        // it is hidden at this point.
        movement.inputHandler = ui.SceneObject.GetComponentInChildren<InputHandler>(includeInactive: true);
        var upgradesController = root.AddComponent<UpgradesController>();
        upgradesController.upgradesDatabase = upgrades;
        var level = root.AddComponent<LevelController>();
        level.database = levels;
        level.playerBehavior = squad;
        level.movementManager = movement;
        level.cameraRig = camera;
        var theme = root.AddComponent<EnvironmentThemeBehavior>();
        theme.mainCamera = camera.Camera;
        theme.sun = sun;
        theme.backdrop = GroundBackdrop.Create(world, camera.Transform);
        level.environmentTheme = theme;
        var sideways = root.AddComponent<SidewaysScenery>();
        sideways.squad = squad;
        level.sidewaysScenery = sideways;
        // Null when there was no preparation, or when it was taken before its second step had read
        // the effects.
        root.AddComponent<ParticlesController>().effectsReadAhead = prepared?.Effects;
        var music = MusicSource.Create(world);
        var game = root.AddComponent<GameController>();
        game.musicSource = music;
        game.data = gameData;
        game.uiController = ui;
        game.dropSetting = drops;
        root.SetActive(true);
    }

    /// <summary>The level models' and the bullet's templates.</summary>
    internal static void RegisterTemplates(World world)
    {
        LevelModels.EnsureRegistered(world.Templates);
        BulletModels.Register(world.Templates);
    }

    /// <summary>
    /// Which layers meet: the squad's detector sees only level targets, bullets skip pick-ups, and pairs in which
    /// neither side does anything never touch: soldiers with soldiers, bullets with bullets of their own side, the
    /// squad's bullets with the squad.
    /// </summary>
    public static void SetUpLayers(PhysicsWorld physics)
    {
        // Clears every pair of the detector layer first; the three target layers are opened
        // afterwards, and the reverse order would close them again.
        for (var l = 0; l < 32; l++) physics.SetLayerCollision(DETECTOR_LAYER, l, false);
        physics.SetLayerCollision(DETECTOR_LAYER, ModelLayers.ENEMY, true);
        physics.SetLayerCollision(DETECTOR_LAYER, ModelLayers.OBSTACLE, true);
        physics.SetLayerCollision(DETECTOR_LAYER, ModelLayers.GATE, true);
        foreach (var bullets in (ReadOnlySpan<int>)[ModelLayers.BULLET, ModelLayers.ENEMY_BULLET])
        {
            physics.SetLayerCollision(bullets, ModelLayers.BOOSTER, false);
            physics.SetLayerCollision(bullets, ModelLayers.DROP, false);
            physics.SetLayerCollision(bullets, ModelLayers.FINISH, false);
            // Pairs each bullet layer with itself only; the pair of squad bullets with enemy
            // bullets is not changed here.
            physics.SetLayerCollision(bullets, bullets, false);
        }
        // Only the squad's own bullets are cut off from the squad; the enemy bullets' pair with it
        // is left as it was.
        physics.SetLayerCollision(ModelLayers.BULLET, ModelLayers.CHARACTER, false);
        physics.SetLayerCollision(ModelLayers.CHARACTER, ModelLayers.CHARACTER, false);
    }

    private static CameraRig BuildCamera(World world)
    {
        var cameraObject = new SceneObject(world, "Main Camera");
        cameraObject.AddComponent<Camera>();
        var rig = cameraObject.AddComponent<CameraRig>();
        // Default framing until a level is loaded, when LevelController overwrites the same three
        // values with the level's camera data.
        var defaults = new CameraData();
        rig.FollowOffset = defaults.followOffset;
        rig.TrackedObjectOffset = defaults.objectOffset;
        rig.FieldOfView = defaults.fov;
        // Static, so it outlives this scene until the next build replaces it or GameServices sets
        // it to null.
        HealthbarBehavior.MainCamera = cameraObject.Transform;
        return rig;
    }

    private static DirectionalLight BuildLight(World world)
    {
        var lightObject = new SceneObject(world, "Directional Light");
        var light = lightObject.AddComponent<DirectionalLight>();
        // Scaled to length one: the vector is about 1.151 long, which gives roughly (-0.30, -0.87,
        // 0.39), pointing down and forward.
        light.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        return light;
    }

    /// <summary>The squad: a 3 × 3 formation behind its front soldier and a detector box ahead of it.</summary>
    public static PlayerBehavior BuildSquad(World world)
    {
        var squadObject = new SceneObject(world, "Player") { Tag = PhysicsHelper.TAG_PLAYER };
        // Inactive until the detector, showcase and slots are all assigned, for the same reason as
        // the controller object.
        squadObject.SetActive(false);
        var formation = new SceneObject(world, "Formation", squadObject.Transform);
        var slots = new List<Transform>(SQUAD_SLOTS);
        for (var i = 0; i < SQUAD_SLOTS; i++)
        {
            var slot = new SceneObject(world, "Slot " + i, formation.Transform);
            slot.Transform.LocalPosition = SlotPosition(i);
            slots.Add(slot.Transform);
        }

        var detectorObject = new SceneObject(world, "Target Detector", squadObject.Transform) { Layer = DETECTOR_LAYER };
        var box = detectorObject.AddComponent<BoxCollider>();
        // With the size below, the box reaches from -6 to 6 across, -0.5 to 2.5 in height and 2 to
        // 20 ahead of the squad's origin, so it starts in front of the soldiers.
        box.Center = new Vector3(0f, 1f, 11f);
        box.Size = new Vector3(12f, 3f, 18f);
        var detector = detectorObject.AddComponent<TargetDetector>();
        detector.boxCollider = box;

        var showcase = squadObject.AddComponent<UpgradeShowcase>();
        showcase.formation = formation.Transform;
        var burst = ModelParts.Anchor(squadObject, "Upgrade Burst", new Vector3(0f, 1.2f, 0f)).AddComponent<ParticleSystem>();
        burst.Settings = GameplayParticles.Confetti();
        showcase.burst = burst;
        var popup = ModelParts.Anchor(squadObject, "Upgrade Popup", new Vector3(0f, 2.3f, 0f)).AddComponent<WorldLabel>();
        popup.fontSize = 72f;
        popup.Enabled = false;
        showcase.popup = popup;

        var squad = squadObject.AddComponent<PlayerBehavior>();
        squad.targetDetector = detector;
        // The list order is the slot order, so index 0 is the front soldier at the formation's
        // origin.
        squad.characterPositions = slots;
        squadObject.SetActive(true);
        return squad;
    }

    // Rows of three, the front soldier in the middle of the first row.
    private static Vector3 SlotPosition(int i)
    {
        // Integer division gives the row and the remainder the column. Slot 0 lands at (0, 0, 0),
        // slot 4 at (-0.7, 0, -0.7) and slot 8 at (0.7, 0, -1.4); later rows lie further back.
        var row = i / 3;
        var column = (i % 3) switch { 0 => 0f, 1 => -0.7f, _ => 0.7f };
        return new Vector3(column, 0f, -row * 0.7f);
    }
}
