using Engine;
using Engine.Scenes;

namespace Corvel;

/// <summary>
/// The loading sequence: runs the loading tasks one per frame, loads the next scene in the background with its
/// activation held, keeps the loading screen up for at least <see cref="MINIMUM_LOADING_TIME"/> seconds of real
/// time, optionally waits for <see cref="MarkAsReadyToHide"/>, then reports that loading has finished.
/// </summary>
public static class GameLoading
{
    public const float MINIMUM_LOADING_TIME = 2.0f;
    public const float READY_TO_HIDE_CHECK_DELAY = 10f;

    private static SceneLoadOperation? loadingOperation;
    private static bool isReadyToHide;
    private static bool manualControlMode;
    private static string loadingMessage = "";
    private static readonly List<LoadingTask> loadingTasks = new();

    // Field-like events already update their subscriber lists with a compare-and-swap loop.
    public static event LoadingCallback? OnLoading;

    public static event Action? OnLoadingFinished;

    public static string LoadingMessage => loadingMessage;

    public static bool IsReadyToHide => isReadyToHide;

    public static bool ManualControlMode => manualControlMode;

    public static SceneLoadOperation? LoadingOperation => loadingOperation;

    public static IReadOnlyList<LoadingTask> LoadingTasks => loadingTasks;

    public static void AddTask(LoadingTask task) => loadingTasks.Add(task);

    public static void SetLoadingMessage(string message)
    {
        loadingMessage = message;
        OnLoading?.Invoke(loadingOperation?.Progress ?? 0f, message);
    }

    public static void MarkAsReadyToHide() => isReadyToHide = true;

    public static void EnableManualControlMode() => manualControlMode = true;

    /// <summary>Shows "Loading.." and starts the full routine on the tween service's routine runner.</summary>
    public static void LoadGameScene(Action? onSceneLoaded)
    {
        SetLoadingMessage("Loading..");
        Tween.InvokeCoroutine(LoadingRoutine(onSceneLoaded));
    }

    /// <summary>Runs the tasks only, with no scene load and no minimum time.</summary>
    public static void SimpleLoad(Action? onSceneLoaded) => Tween.InvokeCoroutine(SimpleRoutine(onSceneLoaded));

    public static void ResetForColdStart()
    {
        loadingOperation = null;
        isReadyToHide = false;
        manualControlMode = false;
        loadingMessage = "";
        loadingTasks.Clear();
        OnLoading = null;
        OnLoadingFinished = null;
    }

    private static IEnumerator<object?> RunTasks()
    {
        var index = 0;
        while (index < loadingTasks.Count)
        {
            var task = loadingTasks[index];
            if (!task.IsActive) task.Activate();
            if (task.IsFinished) index++;
            yield return null;
        }
    }

    private static IEnumerator<object?> LoadingRoutine(Action? onSceneLoaded)
    {
        var world = Tween.instance!.World;
        var clock = world.Time;
        isReadyToHide = false;
        var t0 = clock.RealtimeSinceStartup;

        yield return RunTasks();

        // Most of what the tasks allocated (the content's texts, the readers' buffers) is garbage by now. Collected
        // before the game scene is built, its room takes the scene's objects; otherwise the scene takes fresh memory
        // and the process keeps both. A collection of the young generations reaches it.
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: true);

        var buildIndex = world.Scenes.Active.BuildIndex;
        if (world.Scenes.LoadedSceneCount < buildIndex + 1) world.Log.Error("[Loading]: First scene is missing!");

        var deadline = t0 + MINIMUM_LOADING_TIME;
        var operation = world.Scenes.LoadAsync(buildIndex + 1);
        operation.AllowSceneActivation = false;
        loadingOperation = operation;

        var now = clock.RealtimeSinceStartup;
        while (!operation.IsDone || now < deadline)
        {
            yield return null;
            now = clock.RealtimeSinceStartup;
            OnLoading?.Invoke(1.0f, loadingMessage);
            if (operation.Progress >= 0.9f) operation.AllowSceneActivation = true;
        }

        if (manualControlMode)
        {
            Tween.DelayedCall(READY_TO_HIDE_CHECK_DELAY, () =>
            {
                if (!isReadyToHide) world.Log.Error("[Loading]: Seems like you forget to call MarkAsReadyToHide method to finish the loading process.");
            });
            while (!isReadyToHide) yield return null;
        }

        OnLoading?.Invoke(1.0f, "Done");
        yield return null;

        onSceneLoaded?.Invoke();
        OnLoadingFinished?.Invoke();
    }

    private static IEnumerator<object?> SimpleRoutine(Action? onSceneLoaded)
    {
        yield return RunTasks();
        onSceneLoaded?.Invoke();
        OnLoadingFinished?.Invoke();
    }
}
