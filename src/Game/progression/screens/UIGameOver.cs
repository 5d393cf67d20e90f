using Engine.UI;

namespace Corvel;

/// <summary>The level-failed page: a button back to the main menu, where the same level waits.</summary>
public sealed class UIGameOver : UIPage, Engine.IUpdatable
{
    public Text? levelFailed;
    public Button? noThanksButton;
    public Text? noThanksText;

    private Action? onNoThanks;
    private Action? returnToMenu;

    public override void Init()
    {
        onNoThanks ??= OnNoThanksPressed;
        returnToMenu ??= GameController.ReturnToMainMenu;
        if (noThanksButton is not null)
        {
            noThanksButton.Clicked -= onNoThanks;
            noThanksButton.Clicked += onNoThanks;
        }
    }

    public override void PlayShowAnimation()
    {
        if (noThanksButton is not null) noThanksButton.Interactable = true;
        UIController.OnPageOpened(this);
    }

    private void OnNoThanksPressed()
    {
        if (!isPageDisplayed) return;
        if (noThanksButton is not null) noThanksButton.Interactable = false;
        UIController.HidePage<UIGameOver>(returnToMenu);
    }

    /// <summary>Enter or Space presses the page's button, as a click would.</summary>
    public void Update()
    {
        if (!AcceptsKeys || noThanksButton is null) return;
        var input = World.Input;
        if (input.WasPressed(Engine.Input.Key.Enter) || input.WasPressed(Engine.Input.Key.Space)) noThanksButton.Click();
    }
}
