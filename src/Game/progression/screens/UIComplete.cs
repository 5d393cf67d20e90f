using Engine.UI;

namespace Corvel;

/// <summary>The level-complete page: shows the reward and a continue button back to the main menu.</summary>
public sealed class UIComplete : UIPage
{
    public const string CONTINUE_TEXT = "CONTINUE";

    public Text? levelCompleteLabel;
    public Text? rewardAmountText;
    public Button? noThanksButton;
    public Text? noThanksButtonText;
    public int currentReward;

    private Action? onContinue;
    private Action? returnToMenu;

    public override void Init()
    {
        onContinue ??= OnContinuePressed;
        returnToMenu ??= GameController.ReturnToMainMenu;
        if (noThanksButton is not null)
        {
            noThanksButton.Clicked -= onContinue;
            noThanksButton.Clicked += onContinue;
        }
    }

    public override void PlayShowAnimation()
    {
        if (isPageDisplayed) return;
        EnableCanvas();
        if (noThanksButtonText is not null) noThanksButtonText.Value = CONTINUE_TEXT;
        currentReward = LevelController.LevelData?.rewardAmount ?? 0;
        if (rewardAmountText is not null) rewardAmountText.Value = "+" + currentReward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (noThanksButton is not null) noThanksButton.Interactable = true;
        UIController.OnPageOpened(this);
    }

    private void OnContinuePressed()
    {
        if (!isPageDisplayed) return;
        if (noThanksButton is not null) noThanksButton.Interactable = false;
        UIController.HidePage<UIComplete>(returnToMenu);
    }

    public override void PlayHideAnimation()
    {
        if (!isPageDisplayed) return;
        UIController.OnPageClosed(this);
    }
}
