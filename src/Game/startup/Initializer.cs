using Engine;

namespace Corvel;

/// <summary>The persistent start-up component of the loading scene.</summary>
public sealed class Initializer : Component
{
    public static Initializer? initializer;

    /// <summary>The live initializer's object; the tween scheduler and the system message live on it.</summary>
    public static SceneObject? HostObject { get; private set; }

    public static Transform? HostTransform { get; private set; }

    public static ProjectInitSettings? InitSettings { get; private set; }

    public ProjectInitSettings? initSettings;

    protected override void OnCreated()
    {
        if (initializer is not null) return;
        initializer = this;
        HostObject = SceneObject;
        HostTransform = Transform;
        InitSettings = initSettings;
        SceneObject.DontDestroyOnLoad();
        initSettings?.Init(this);
    }

    public static void ResetForColdStart()
    {
        initializer?.SceneObject.Destroy();
        initializer = null;
        HostObject = null;
        HostTransform = null;
        InitSettings = null;
    }
}
