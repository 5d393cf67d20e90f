using Brisko.NorvikSdk;
using Corvel.Upgrades;
using Engine;

namespace Corvel;

/// <summary>
/// The root of the game scene: starts the scene's services in order, holds the saved level number and drives
/// the level loop from the main menu through play to the complete or game-over page and back.
/// </summary>
public sealed class GameController : Component
{
    public const string LEVEL_NUMBER_SAVE_NAME = "Level Number Save";

    private static GameController? gameController;
    private static LevelController? levelController;
    private UpgradesController? upgradesController;
    private ParticlesController? particlesController;
    private static LevelNumberSave? save;
    private static GameData fallbackData = new();

    public GameData? data;
    public UIController? uiController;
    public DropableItemSettings? dropSetting;
    public MusicSource? musicSource;

    public static bool IsGameplayActive { get; private set; }

    public static event Action? OnLevelChangedEvent;

    /// <summary>Raised when a level result is decided: true for complete, false for failed.</summary>
    public static event Action<bool>? LevelFinished;

    public static GameController? Instance => gameController;

    /// <summary>
    /// Default data stands in when no controller is live or it was given none, so the settings
    /// below can be read at any time.
    /// </summary>
    public static GameData Data => gameController?.data ?? fallbackData;

    public static bool LoadLevelInMainMenu => Data.LoadLevelInMainMenu;

    public static bool RandomizeLevelsAfterReachingLast => Data.RandomizeLevelsAfterReachingLast;

    public static bool IsInvulnerableAfterRevive => Data.IsInvulnerableAfterRevive;

    public static float InvulnerabilityAfterReviveDuration => Data.InvulnerabilityAfterReviveDuration;

    public static LevelNumberSave? Save => save;

    /// <summary>The saved zero-based level index.</summary>
    public static int LevelNumber => save?.LevelNumber ?? 0;

    protected override void OnCreated()
    {
        // Static state outlives a scene, so the flag is cleared for the new one.
        IsGameplayActive = false;
        gameController = this;
        particlesController = GetComponent<ParticlesController>();
        levelController = GetComponent<LevelController>();
        upgradesController = GetComponent<UpgradesController>();
        uiController?.Init();
        if (musicSource is not null)
        {
            musicSource.Init();
            musicSource.Activate();
        }
        // Comes before InitPages, so that a page looking up upgrades while it is set up finds them
        // registered.
        upgradesController?.Initialise();
        particlesController?.Init();
        levelController?.Init();
        Drop.Initialise(dropSetting, World);
        uiController?.InitPages();
    }

    protected override void OnFirstFrame()
    {
        save = SaveController.GetSaveObject<LevelNumberSave>(LEVEL_NUMBER_SAVE_NAME) ?? new LevelNumberSave();
        // A stored -3, for example, is reset to 0, which messages count as level 1.
        if (save.LevelNumber < 0)
        {
            World.Log.Warning($"Level Number Save holds {save.LevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)}, below the first level; it starts again from level 1.");
            save.SetLevelNumber(0);
            SaveController.MarkAsSaveIsRequired();
        }
        UIController.ShowPage<UIMainMenu>();
        if (LoadLevelInMainMenu) LevelController.LoadLevel(LevelNumber);
    }

    /// <summary>
    /// Makes <paramref name="index"/> the level to be played next (a jump, as a run of chosen levels makes), tells
    /// whoever shows the level number and marks the save. The loaded level stays as it is.
    /// </summary>
    public static void SetLevelNumber(int index)
    {
        // A jump may come before OnFirstFrame has read the record, so it is fetched on demand.
        save ??= SaveController.GetSaveObject<LevelNumberSave>(LEVEL_NUMBER_SAVE_NAME) ?? new LevelNumberSave();
        // A negative index becomes 0; no upper limit is applied here.
        save.SetLevelNumber(Math.Max(0, index));
        OnLevelChangedEvent?.Invoke();
        SaveController.MarkAsSaveIsRequired();
    }

    public static void StartLevel()
    {
        if (gameController is null || IsGameplayActive) return;
        if (!LevelController.LevelLoaded && !LevelController.LoadLevel(LevelNumber))
        {
            gameController.World.Log.Error($"Level #{(long)LevelNumber + 1} cannot be played; the game stays in the main menu.");
            // The player is told too, with the file a level author has to mend.
            var file = LevelController.LevelData is { SourceName.Length: > 0 } broken && LevelController.Database?.levels.Count > 0 ? broken.SourceName : LevelsContent.DATABASE_FILE;
            SystemMessage.ShowMessage($"This level cannot be played. Fix {file}; the log says what is wrong.", 8f);
            return;
        }
        LevelController.StartLevel();
        UIController.HidePage<UIMainMenu>(static () => UIController.ShowPage<UIGame>());
        SavePresets.CreateSave("Level " + ((long)LevelNumber + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture), "Levels");
        // The collections of the load and of the start, and their finalizer work, end now rather than in play.
        Engine.Hosting.FinalizerWork.FinishQueued();
        IsGameplayActive = true;
    }

    /// <summary>
    /// Leaves the saved level number unchanged, unlike OnLevelComplete.
    /// </summary>
    public static void OnGameFail()
    {
        IsGameplayActive = false;
        UIController.HidePage<UIGame>(static () => UIController.ShowPage<UIGameOver>());
        AudioController.PlaySound(AudioController.AudioClips?.lose);
        RaiseFinished(false);
    }

    public static void OnLevelComplete()
    {
        IsGameplayActive = false;
        UIController.HidePage<UIGame>();
        UIController.ShowPage<UIComplete>();
        save ??= SaveController.GetSaveObject<LevelNumberSave>(LEVEL_NUMBER_SAVE_NAME) ?? new LevelNumberSave();
        // The number changes before the event and the saves, so listeners read the new one and
        // both the local and the cloud save carry it.
        save.IncrementLevelNumber();
        OnLevelChangedEvent?.Invoke();
        SaveController.MarkAsSaveIsRequired();
        SaveController.SaveDurably();
        NorvikSdkCloudBridge.SaveCloudNow("level_completed");
        AudioController.PlaySound(AudioController.AudioClips?.win);
        // Raised last, when the result is already saved.
        RaiseFinished(true);
    }

    private static void RaiseFinished(bool won)
    {
        var handlers = LevelFinished;
        if (handlers is null) return;
        // Handlers are called one by one so that one that throws is logged and the rest still hear
        // the result; a plain Invoke would stop at the first exception.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<bool>)d)(won); }
            catch (Exception e) { gameController?.World.Log.Exception(e); }
        }
    }

    /// <summary>
    /// Stops active play before a result is decided: no page changes and LevelFinished is not
    /// raised.
    /// </summary>
    public static void OnChestReached() => IsGameplayActive = false;

    public static void OnRevive()
    {
        UIController.HidePage<UIGameOver>();
        UIController.ShowPage<UIGame>();
        // Set before Revive, so that code it runs finds play active again.
        IsGameplayActive = true;
        LevelController.Revive();
    }

    public static void ReturnToMainMenu()
    {
        UIController.ShowPage<UIMainMenu>();
        Unload(null);
        // After a win the number has already moved on, so this loads the level to be played next.
        if (LoadLevelInMainMenu) LevelController.LoadLevel(LevelNumber);
    }

    public void Reload()
    {
        Unload(null);
        World.Scenes.Load("Game");
    }

    public static void Unload(Action? callback)
    {
        // The level is destroyed before the callback runs, so the callback can load another; null
        // means there is nothing to follow.
        LevelController.DestroyLevel();
        callback?.Invoke();
    }

    protected override void OnDestroyed()
    {
        // If another controller has already taken over in its OnCreated, the shared state belongs
        // to that one and must not be cleared here.
        if (gameController != this) return;
        Drop.Unload();
        GameplayFeedback.Unload();
        // The save record is kept, so LevelNumber still answers between scenes; UnloadStatic is
        // what drops it.
        gameController = null;
        levelController = null;
        IsGameplayActive = false;
    }

    /// <summary>Forgets the process-wide loop state (used by a cold restart and by tests).</summary>
    public static void UnloadStatic()
    {
        gameController = null;
        levelController = null;
        save = null;
        IsGameplayActive = false;
        // Clearing the events drops their subscribers, so listeners have to subscribe again after
        // a cold restart.
        OnLevelChangedEvent = null;
        LevelFinished = null;
    }
}
