/*
 * Fades in the failed-level page, then after 0.24 s shows the label and button and reports the
 * page opened. Pressing the button hides the page through UIController with returnToMenu as the
 * callback, and PlayHideAnimation reports it closed after 0.3 s. Showing and hiding share
 * delayCase, so starting one cancels the other's pending step.
 */
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>The level-failed page: a button back to the main menu, where the same level waits.</summary>
public sealed class UIGameOver : UIPage, Engine.IUpdatable
{
    public UIScaleAnimation? levelFailed;
    public UIFadeAnimation? backgroundFade;
    public Button? noThanksButton;
    public Text? noThanksText;

    private Action? onNoThanks;
    private Action? returnToMenu;
    private TweenCase? delayCase;
    private bool closing;

    public override void Init()
    {
        onNoThanks ??= OnNoThanksPressed;
        returnToMenu ??= GameController.ReturnToMainMenu;
        if (noThanksButton is not null)
        {
            // Removing first keeps a single subscription if Init runs again; the cached delegate
            // makes the removal match.
            noThanksButton.Clicked -= onNoThanks;
            noThanksButton.Clicked += onNoThanks;
        }
    }

    public override void PlayShowAnimation()
    {
        // The flag stays set after the last exit, and left that way the button would ignore
        // presses in this showing.
        closing = false;
        delayCase.KillActive();
        levelFailed?.Hide(1.1f, 0.5f, 0f, true);
        SetButtonVisible(false);
        backgroundFade?.Show(0.3f);
        delayCase = Tween.DelayedCall(0.24f, () =>
        {
            levelFailed?.Show(1.1f, 0.5f);
            SetButtonVisible(true);
            UIController.OnPageOpened(this);
        });
    }

    private void SetButtonVisible(bool visible)
    {
        if (noThanksButton is not null)
        {
            // The group is added on first use and then reused; alpha controls only the look, so
            // Interactable is switched along with it.
            var group = noThanksButton.SceneObject.GetComponent<CanvasGroup>() ?? noThanksButton.SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = visible ? 1f : 0f;
            noThanksButton.Interactable = visible;
        }
        if (noThanksText is not null) noThanksText.Enabled = visible;
    }

    private void OnNoThanksPressed()
    {
        if (!isPageDisplayed || closing) return;
        closing = true;
        if (noThanksButton is not null) noThanksButton.Interactable = false;
        UISound.PlayButton();
        UIController.HidePage<UIGameOver>(returnToMenu);
    }

    public override void PlayHideAnimation()
    {
        // Without this, a hide within 0.24 s of the show would let the pending step reveal the
        // button and report the page opened.
        delayCase.KillActive();
        backgroundFade?.Hide(0.3f);
        delayCase = Tween.DelayedCall(0.3f, () => UIController.OnPageClosed(this));
    }

    public override void Unload() => delayCase.KillActive();

    /// <summary>Enter or Space presses the page's button, as a click would.</summary>
    public void Update()
    {
        if (!AcceptsKeys || noThanksButton is null) return;
        var input = World.Input;
        if (input.WasPressed(Engine.Input.Key.Enter) || input.WasPressed(Engine.Input.Key.Space)) noThanksButton.Click();
    }
}
