using Brisko.Online;
using Engine;

namespace Corvel;

/// <summary>
/// The persistent start-up component of the loading scene: creates the framework services from the module
/// list, then starts the loading sequence on its first frame.
/// </summary>
public sealed class Initializer : Component
{
    public static Initializer? initializer;

    public ProjectInitSettings? initSettings;

    public bool manualActivation;

    /// <summary>Whether the online start-up is the loading sequence's task; tests of the bare sequence turn it off.</summary>
    public bool withOnlineStartup = true;

    /// <summary>The live initializer's object; the tween scheduler and the system message live on it.</summary>
    public static SceneObject? HostObject { get; private set; }

    public static Transform? HostTransform { get; private set; }

    public static ProjectInitSettings? InitSettings { get; private set; }

    /// <summary>Whether this instance did the start-up (a second instance in a reloaded scene does not).</summary>
    public bool IsPrimary => initializer == this;

    protected override void OnCreated()
    {
        if (initializer is not null) return;
        initializer = this;
        manualActivation = false;
        InitSettings = initSettings;
        HostObject = SceneObject;
        HostTransform = Transform;
        // Pointer input is dispatched by the world's event system; there is no per-scene input module to add.
        SceneObject.DontDestroyOnLoad();
        if (withOnlineStartup) GameLoading.AddTask(new OnlineBootstrapLoadingTask(World));
        initSettings?.Init(this);
    }

    protected override void OnFirstFrame()
    {
        if (!IsPrimary) return;
        if (!manualActivation) LoadGame(true);
    }

    public void LoadGame(bool loadingScene)
    {
        if (loadingScene) GameLoading.LoadGameScene(null);
        else GameLoading.SimpleLoad(null);
    }

    public void EnableManualActivation() => manualActivation = true;

    public static void ResetForColdStart()
    {
        if (initializer is not null && !initializer.IsDestroyed) initializer.SceneObject.Destroy();
        initializer = null;
        HostObject = null;
        HostTransform = null;
        InitSettings = null;
    }
}
