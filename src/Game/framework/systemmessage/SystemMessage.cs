/*
 * Shows a timed message that fades out, and a loading panel that blocks messages while it is up.
 * The first live instance to reach OnFirstFrame registers itself in floatingMessage, and the
 * static methods act on that instance. A message waits, then fades, then its panel is deactivated;
 * a tap on the text's button skips the wait. The wait and the fade share animationTweenCase, so
 * starting a message or the loading panel first kills whichever is running.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>The toast and blocking loading panel shown over every screen; lives under the initializer.</summary>
public sealed class SystemMessage : Component, IUpdatable
{
    public const string NOT_INITIALIZED_MESSAGE = "[System Message]: ShowMessage() method has called, but module isn't initialized!";
    /// <summary>
    /// Degrees per second: a frame of 0.02 s turns the icon by -1 degree, a full turn takes 7.2 s.
    /// </summary>
    public const float ICON_SPEED = -50f;

    private static SystemMessage? floatingMessage;

    public RectTransform? messagePanelRectTransform;
    public Text? messageText;
    public SceneObject? loadingPanelObject;
    public Text? loadingStatusText;
    public RectTransform? loadingIconRectTransform;
    public CanvasScaler? canvasScaler;

    private TweenCase? animationTweenCase;
    private CanvasGroup? messagePanelCanvasGroup;
    /// <summary>
    /// While true, the icon spins and ShowMessage drops its message instead of queuing it.
    /// </summary>
    private bool isLoadingActive;
    private readonly Action onMessageTapped;

    public SystemMessage() => onMessageTapped = Dismiss;

    public static SystemMessage? Instance => floatingMessage;

    public static bool IsLoadingActive => floatingMessage?.isLoadingActive ?? false;

    /// <summary>
    /// Stays true through the fade, since the panel is deactivated only when the fade completes.
    /// </summary>
    public static bool IsMessageVisible => floatingMessage?.messagePanelRectTransform?.SceneObject.ActiveSelf ?? false;

    public static string? CurrentMessage => floatingMessage?.messageText?.Value;

    protected override void OnFirstFrame()
    {
        // A second instance stops here, before it hooks the button or hides its panels.
        if (floatingMessage is not null && !floatingMessage.IsDestroyed) return;
        floatingMessage = this;
        canvasScaler ??= GetComponent<CanvasScaler>();
        if (canvasScaler is not null) canvasScaler.MatchWidthOrHeight = UICanvasFit.MatchFor(canvasScaler, World.Display.Width, World.Display.Height);
        if (messagePanelRectTransform is not null)
        {
            var panel = messagePanelRectTransform.SceneObject;
            messagePanelCanvasGroup = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();
        }
        var tap = messageText?.SceneObject.GetComponent<Button>();
        if (tap is not null) tap.Clicked += onMessageTapped;
        loadingPanelObject?.SetActive(false);
        messagePanelRectTransform?.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        animationTweenCase.KillActive();
        // The check keeps a duplicate's destruction from unregistering the live instance.
        if (floatingMessage == this) floatingMessage = null;
    }

    void IUpdatable.Update()
    {
        if (!isLoadingActive || loadingIconRectTransform is null) return;
        var angle = ICON_SPEED * World.Time.UnscaledDeltaTime * (MathF.PI / 180f);
        var t = loadingIconRectTransform.Transform;
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
    }

    public static void ShowMessage(string message, float duration = 2.5f)
    {
        var instance = floatingMessage;
        if (instance is null)
        {
            // With no instance there is no World to log through, so the tween system's is
            // borrowed; without that too, nothing is logged.
            var log = Tween.instance?.World.Log;
            log?.Info("[System Message]: " + message);
            log?.Error(NOT_INITIALIZED_MESSAGE);
            return;
        }
        if (instance.isLoadingActive) return;
        // The previous message's timer would otherwise cut this one short.
        instance.animationTweenCase.KillActive();
        if (instance.messageText is not null) instance.messageText.Value = message;
        instance.messagePanelRectTransform?.SceneObject.SetActive(true);
        // An earlier fade may have left the group partly or fully transparent.
        if (instance.messagePanelCanvasGroup is not null) instance.messagePanelCanvasGroup.Alpha = 1f;
        // With the default 2.5 s wait and the 0.5 s fade, the panel is gone after about 3 s, even
        // when game time is paused.
        instance.animationTweenCase = Tween.DelayedCall(duration, instance.FadeOutAfterWait, unscaledTime: true);
    }

    private void FadeOutAfterWait() => FadeOut(0.5f);

    private void Dismiss()
    {
        animationTweenCase.KillActive();
        FadeOut(0.3f);
    }

    private void FadeOut(float duration)
    {
        // Without a group there is no alpha to animate, so the panel is hidden at once.
        if (messagePanelCanvasGroup is null)
        {
            messagePanelRectTransform?.SceneObject.SetActive(false);
            return;
        }
        animationTweenCase = messagePanelCanvasGroup.DOFade(0f, duration, unscaledTime: true).SetEasing(Ease.Type.CircOut)
            .OnComplete(() => messagePanelRectTransform?.SceneObject.SetActive(false));
    }

    public static void ShowLoadingPanel()
    {
        var instance = floatingMessage;
        if (instance is null || instance.isLoadingActive) return;
        instance.animationTweenCase.KillActive();
        instance.messagePanelRectTransform?.SceneObject.SetActive(false);
        instance.isLoadingActive = true;
        instance.loadingPanelObject?.SetActive(true);
    }

    public static void ChangeLoadingMessage(string message)
    {
        var instance = floatingMessage;
        if (instance?.loadingStatusText is null) return;
        instance.loadingStatusText.Value = message;
    }

    public static void HideLoadingPanel()
    {
        var instance = floatingMessage;
        if (instance is null) return;
        // A message that ShowLoadingPanel closed is not brought back.
        instance.isLoadingActive = false;
        instance.loadingPanelObject?.SetActive(false);
    }

    /// <summary>
    /// Drops only the reference; the component itself is not destroyed.
    /// </summary>
    public static void UnloadStatic() => floatingMessage = null;
}
