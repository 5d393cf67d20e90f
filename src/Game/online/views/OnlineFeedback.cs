using Corvel;
using Engine;

namespace Brisko.Online;

/// <summary>A short message on screen that any online code can show; the box is made on first use.</summary>
public static class OnlineFeedback
{
    public const string HOST_OBJECT_NAME = "[ONLINE FEEDBACK]";

    private static OnlineFeedbackHost? host;

    /// <summary>The world messages are shown in; when none is bound, the world of the running tween service.</summary>
    private static World? boundWorld;

    /// <summary>The host, once a message has been shown in the current world.</summary>
    public static OnlineFeedbackHost? Host => host is { IsDestroyed: false } ? host : null;

    /// <summary>The world online views and messages appear in.</summary>
    internal static World? CurrentWorld => boundWorld is { } w ? w : Tween.instance?.World;

    /// <summary>Binds the world the box is made in (the start-up does this; tests may too).</summary>
    public static void Bind(World world) => boundWorld = world;

    /// <summary>Shows the text of <paramref name="text"/> (a key of <see cref="OnlineText"/> or a text of its own) for 1.2 seconds.</summary>
    public static void Show(string? text)
    {
        var world = CurrentWorld;
        if (world is null) return;
        if (host is null || host.IsDestroyed || host.World != world) host = OnlineFeedbackHost.Create(world);
        host.Show(OnlineText.Get(text));
    }

    /// <summary>Forgets the box and takes it off the screen, so that a later message makes one box, not a second.</summary>
    public static void UnloadStatic()
    {
        if (host is { IsDestroyed: false } live) live.SceneObject.Destroy();
        host = null;
        boundWorld = null;
    }
}
