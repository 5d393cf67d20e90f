/*
 * Moves one button sideways between its rest position and an off-screen X, leaving its Y alone.
 * Init must run before Show or Hide, while the button stands at its rest place, because it records
 * that place as the end point both use. Both go through Slide, which keeps the running tween in
 * showHideCase.
 */
using System.Numerics;
using Engine.UI;

namespace Corvel;

/// <summary>A side button of the main menu that slides in from the screen edge and out again.</summary>
public sealed class UIMainMenuButton
{
    public RectTransform? rect;
    public Button? button;
    public Ease.Type showStoreAdButtonsCurve = Ease.Type.BackOut;
    public Ease.Type hideStoreAdButtonsCurve = Ease.Type.CubicIn;
    public float showHideDuration = 0.35f;
    public float savedRectPosX;
    public float rectXPosBehindOfTheScreen;
    public TweenCase? showHideCase;

    public UIMainMenuButton(RectTransform? rect, Button? button)
    {
        this.rect = rect;
        this.button = button;
    }

    public void Init(float hiddenX)
    {
        rectXPosBehindOfTheScreen = hiddenX;
        if (rect is not null) savedRectPosX = rect.AnchoredPosition.X;
    }

    public void Show(bool immediately = false) => Slide(rectXPosBehindOfTheScreen, savedRectPosX, showStoreAdButtonsCurve, immediately);

    public void Hide(bool immediately = false) => Slide(savedRectPosX, rectXPosBehindOfTheScreen, hideStoreAdButtonsCurve, immediately);

    private void Slide(float fromX, float toX, Ease.Type easing, bool immediately)
    {
        // Stopped even for an immediate move, since a slide still running would overwrite the
        // position set below.
        showHideCase.KillActive();
        if (rect is null) return;
        if (immediately)
        {
            rect.AnchoredPosition = new Vector2(toX, rect.AnchoredPosition.Y);
            return;
        }
        // A slide starts from fromX wherever the button stands: with a hidden X of 300 and a rest
        // X of -20, Show jumps to 300 and then travels to -20 in 0.35 s.
        rect.AnchoredPosition = new Vector2(fromX, rect.AnchoredPosition.Y);
        showHideCase = rect.DOAnchoredPosition(new Vector2(toX, rect.AnchoredPosition.Y), showHideDuration).SetEasing(easing);
    }
}
