/*
 * Fades an element by tweening the Alpha of its CanvasGroup. Show and Hide both run through Fade,
 * which ends the previous tween and then either sets the end value at once or starts a new tween.
 * The latest tween is kept so that Stop or the next fade can end it.
 */
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>The fade of one element through its opacity group, in unscaled time.</summary>
public sealed class UIFadeAnimation
{
    public const string NULL_GROUP_MESSAGE = "CanvasGroup value cannot be null. Please ensure it is assigned in the Inspector or passed through the constructor.";

    private readonly CanvasGroup? fadeCanvasGroup;
    private TweenCase? fadeTweenCase;

    public UIFadeAnimation(CanvasGroup? group) => fadeCanvasGroup = group;

    public UIFadeAnimation(SceneObject? sceneObject)
    {
        // A null object is accepted here and leaves the group null; the error is logged only when
        // a fade is asked for.
        if (sceneObject is null) return;
        fadeCanvasGroup = sceneObject.GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
    }

    public UIFadeAnimation(Component? component) : this(component?.SceneObject)
    {
    }

    public CanvasGroup? CanvasGroup => fadeCanvasGroup;

    public TweenCase? FadeTweenCase => fadeTweenCase;

    public void Show(float duration = 0.3f, float delay = 0f, bool immediately = false, Action? onCompleted = null) => Fade(0f, 1f, duration, delay, immediately, onCompleted);

    public void Hide(float duration = 0.3f, float delay = 0f, bool immediately = false, Action? onCompleted = null) => Fade(1f, 0f, duration, delay, immediately, onCompleted);

    public void Stop() => fadeTweenCase.KillActive();

    private void Fade(float from, float to, float duration, float delay, bool immediately, Action? onCompleted)
    {
        if (fadeCanvasGroup is null)
        {
            Tween.instance?.World.Log.Error(NULL_GROUP_MESSAGE);
            // The callback runs even though nothing fades, so a caller that waits for it still
            // goes on.
            onCompleted?.Invoke();
            return;
        }
        fadeTweenCase.KillActive();
        if (immediately)
        {
            fadeCanvasGroup.Alpha = to;
            onCompleted?.Invoke();
            return;
        }
        // Set before the delay runs out, and whatever the present opacity: a Hide begun at 0.4
        // starts from 1.
        fadeCanvasGroup.Alpha = from;
        fadeTweenCase = fadeCanvasGroup.DOFade(to, duration, delay, unscaledTime: true);
        if (onCompleted is not null) fadeTweenCase.OnComplete(onCompleted);
    }
}
