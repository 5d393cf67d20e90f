/*
 * Covers the screen by tweening the opacity of a CanvasGroup on its own object, to 1 for Show and
 * to 0 for Hide, on unscaled time. Init has to run first, because it finds or adds that group.
 */
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>The substitute curtain: a full-screen colour that fades in and out.</summary>
public sealed class FadeOverlayPanel : Component, IOverlayPanel
{
    private CanvasGroup? group;
    private Canvas? canvas;
    private TweenCase? fadeCase;

    public void Init()
    {
        canvas = GetComponent<Canvas>();
        group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
    }

    public void Show(float duration, Action? onCompleted) => Fade(1f, duration, onCompleted);

    public void Hide(float duration, Action? onCompleted) => Fade(0f, duration, onCompleted);

    private void Fade(float alpha, float duration, Action? onCompleted)
    {
        // One fade at a time may drive the opacity, so a running one is ended before the next
        // starts.
        fadeCase.KillActive();
        if (group is null)
        {
            // Without a group nothing can fade, but a caller waiting for the curtain must still go
            // on.
            onCompleted?.Invoke();
            return;
        }
        fadeCase = group.DOFade(alpha, duration, unscaledTime: true);
        if (onCompleted is not null) fadeCase.OnComplete(onCompleted);
    }

    public void SetState(bool state)
    {
        if (canvas is not null) canvas.Enabled = state;
    }

    public void SetLoadingState(bool state)
    {
    }

    public void Clear() => fadeCase.KillActive();
}
