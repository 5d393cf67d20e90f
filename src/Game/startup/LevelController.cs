using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// The game scene's owner of the current level: turns an index into a level record, sets up movement, has the
/// spawner place the level, places the squad, applies the camera framing and records the level's stage.
/// </summary>
public sealed class LevelController : Component
{
    private static LevelController? instance;
    private static LevelData? levelData;
    private static bool levelLoaded;
    private static int stageId = 1;

    public LevelsDatabase? database;
    public PlayerBehavior? playerBehavior;
    public MovementManager? movementManager;
    public CameraRig? cameraRig;
    public EnvironmentThemeBehavior? environmentTheme;
    public SidewaysScenery? sidewaysScenery;

    private LevelSpawner? levelSpawner;
    private SkinsManager? skinsManager;
    private bool poolsDestroyed;

    public static LevelsDatabase? Database => instance?.database;

    public static LevelSpawner? LevelSpawner => instance?.levelSpawner;

    public static SkinsManager? SkinsManager => instance?.skinsManager;

    public static MovementManager? MovementManager => instance?.movementManager;

    public static LevelData? LevelData => levelData;

    public static bool LevelLoaded => levelLoaded;

    public static int StageId => stageId;

    /// <summary>The index of the level loaded last, after the past-the-end rule; -1 before the first load.</summary>
    public static int LoadedLevelIndex { get; private set; } = -1;

    public void Init()
    {
        instance = this;
        levelSpawner = new LevelSpawner();
        skinsManager = new SkinsManager(World);
        if (database is null)
        {
            World.Log.Error("The level controller has no levels database!");
            database = new LevelsDatabase();
        }
        skinsManager.Init(database);
        levelSpawner.Init(skinsManager);
        playerBehavior?.Init();
        if (playerBehavior is not null)
        {
            movementManager?.SetPlayer(playerBehavior);
            playerBehavior.Emptied -= OnSquadEmptied;
            playerBehavior.Emptied += OnSquadEmptied;
        }
        levelLoaded = false;
    }

    protected override void OnFirstFrame()
    {
        if (cameraRig is not null && playerBehavior is not null) cameraRig.Target = playerBehavior.Transform;
    }

    /// <summary>Builds the level with that index. False when the level cannot be built (the error is logged).</summary>
    public static bool LoadLevel(int levelId)
    {
        var self = instance;
        if (self?.database is null) return false;
        UnloadLevel();
        var db = self.database;
        var n = db.levels.Count;
        if (n == 0)
        {
            self.World.Log.Error("There are no levels in the LevelsDatabase!");
            return false;
        }
        if (levelId >= n)
            levelId = GameController.RandomizeLevelsAfterReachingLast ? self.World.Random.Range(0, n) : n - 1;
        if (levelId < 0) levelId = 0; // there is no level before the first
        if (self.poolsDestroyed && self.skinsManager is not null)
        {
            // The pools went with the last destroyed level; they are built again for this one.
            self.skinsManager.Init(db);
            self.poolsDestroyed = false;
        }
        var level = db.levels[levelId];
        levelData = level;
        LoadedLevelIndex = levelId;

        if (level.roadsData.Count == 0)
        {
            self.World.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "There are no Roads elements in the level #{0}!", levelId));
            return false;
        }
        var roadId = level.roadsData[^1].id;
        var road = db.GetRoadData(roadId);
        if (road is null)
        {
            self.World.Log.Error("Road with id " + roadId + " is not found.");
            return false;
        }
        self.movementManager?.Init(level.movementMode, road);
        self.levelSpawner?.SpawnLevel(level);
        self.environmentTheme?.Apply(self.environmentTheme.ThemeOf(level), self.levelSpawner);
        self.sidewaysScenery?.Prepare(level, self.levelSpawner);
        if (self.levelSpawner is not null) self.playerBehavior?.EnsureSlots(self.levelSpawner.LargestSquad);
        levelLoaded = true;
        self.playerBehavior?.SetInitialPosition(level.playerSpawnPositionZ);
        self.playerBehavior?.ShowStartingSquad(level.characterType);

        var camera = db.GetCameraData(level.cameraDataId);
        if (camera is null)
        {
            self.World.Log.Error("There are no Camera Data with '" + level.cameraDataId + "' id in the database!");
            // The level stays playable with the default framing.
            camera = new CameraData();
        }
        self.ApplyCamera(camera);
        self.playerBehavior?.SetShouldMoveSideways(camera.isMovingSideways);
        stageId = 1;
        return true;
    }

    private void ApplyCamera(CameraData camera)
    {
        if (cameraRig is null) return;
        cameraRig.FollowOffset = camera.followOffset;
        cameraRig.TrackedObjectOffset = camera.objectOffset;
        cameraRig.FieldOfView = camera.fov;
        // The squad was just put at the level's start: frame it there rather than swoop back along the old level.
        cameraRig.SnapToTarget();
    }

    public static void StartLevel()
    {
        var self = instance;
        if (self is null || levelData is null) return;
        self.movementManager?.ResetMovement();
        self.movementManager?.SetInitialPosition(levelData.playerSpawnPositionZ);
        self.playerBehavior?.Clear();
        self.playerBehavior?.StartLevel(levelData.characterType);
    }

    public static void Revive()
    {
        var self = instance;
        if (self?.playerBehavior is null || levelData is null) return;
        self.playerBehavior.Revive(levelData.characterType);
    }

    public static void UnloadLevel()
    {
        var self = instance;
        if (self is null) return;
        self.levelSpawner?.Clear();
        if (self.skinsManager is not null) self.movementManager?.ResetMovement();
        if (self.playerBehavior is not null && !self.playerBehavior.IsDestroyed) self.playerBehavior.Clear();
        levelLoaded = false;
    }

    public static void DestroyLevel()
    {
        var self = instance;
        if (self is null) return;
        self.levelSpawner?.Clear();
        if (self.skinsManager is not null)
        {
            self.skinsManager.Unload();
            self.poolsDestroyed = true;
        }
        if (self.playerBehavior is not null && !self.playerBehavior.IsDestroyed) self.playerBehavior.Clear();
        levelLoaded = false;
    }

    public static void ReachedSecondStage() => stageId = 2;

    // A squad that empties before the first finish has lost the level; after it, the run is over and won.
    private static void OnSquadEmptied()
    {
        if (stageId == 1) GameController.OnGameFail();
        else GameController.OnLevelComplete();
    }

    protected override void OnDestroyed()
    {
        if (playerBehavior is not null) playerBehavior.Emptied -= OnSquadEmptied;
        if (instance == this) instance = null;
    }

    /// <summary>Forgets the process-wide level state (used by a cold restart and by tests).</summary>
    public static void UnloadStatic()
    {
        instance = null;
        levelData = null;
        levelLoaded = false;
        stageId = 1;
        LoadedLevelIndex = -1;
    }
}
