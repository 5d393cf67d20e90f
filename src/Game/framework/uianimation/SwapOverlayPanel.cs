using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>
/// A curtain of a vertical colour gradient that slides in from above to cover the screen and on downwards out
/// of it. Its upper half fades from clear to the colour, its lower half is the solid colour that covers the screen.
/// </summary>
public sealed class SwapOverlayPanel : Component, IOverlayPanel
{
    public Color color = new(0.06f, 0.08f, 0.16f, 1f);
    public RectTransform? curtain;
    public Image? gradientImage;
    public Image? solidImage;
    public SceneObject? loadingIndicator;

    private Canvas? canvas;
    private TweenCase? moveCase;

    public void Init()
    {
        canvas = GetComponent<Canvas>();
        if (gradientImage is not null)
        {
            gradientImage.Color = color with { A = 0f };
            gradientImage.GradientBottom = color;
        }
        if (solidImage is not null) solidImage.Color = color;
        Place(Above());
    }

    private float ScreenHeight => GetComponent<RectTransform>()?.RectSize.Y ?? 1920f;

    private float ScreenWidth => GetComponent<RectTransform>()?.RectSize.X ?? 1080f;

    // The curtain is twice the screen high; its centre at +H/2 puts the solid half over the screen.
    private Vector2 Centre() => new(0f, ScreenHeight * 0.5f);

    private Vector2 Above() => new(0f, ScreenHeight * 2.5f);

    private Vector2 Below() => new(0f, -ScreenHeight * 1.5f);

    private void Place(Vector2 position)
    {
        if (curtain is null) return;
        curtain.SizeDelta = new Vector2(ScreenWidth + 10f, ScreenHeight * 2f);
        curtain.AnchoredPosition = position;
    }

    public void Show(float duration, Action? onCompleted) => Slide(Above(), Centre(), duration, onCompleted);

    public void Hide(float duration, Action? onCompleted) => Slide(Centre(), Below(), duration, onCompleted);

    private void Slide(Vector2 from, Vector2 to, float duration, Action? onCompleted)
    {
        moveCase.KillActive();
        if (curtain is null)
        {
            onCompleted?.Invoke();
            return;
        }
        Place(from);
        moveCase = curtain.DOAnchoredPosition(to, duration, unscaledTime: true);
        if (onCompleted is not null) moveCase.OnComplete(onCompleted);
    }

    public void SetState(bool state)
    {
        if (canvas is not null) canvas.Enabled = state;
    }

    public void SetLoadingState(bool state) => loadingIndicator?.SetActive(state);

    public void Clear() => moveCase.KillActive();
}
