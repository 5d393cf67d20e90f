using System.Globalization;
using Brisko.NorvikSdk;
using Engine.UI;

namespace Corvel;

/// <summary>
/// The level-complete page: counts the level's reward up, pays it into the wallet, and only then lets the
/// player continue back to the main menu.
/// </summary>
public sealed class UIComplete : UIPage, Engine.IUpdatable
{
    public const string CONTINUE_TEXT = "CONTINUE";
    public const string REWARD_REASON = "level_completion_reward";
    public const float COUNT_DURATION = 0.3f;
    public const float PAYMENT_DELAY = 0.5f;

    public Text? levelCompleteLabel;
    public Text? rewardAmountText;
    public Button? noThanksButton;
    public Text? noThanksButtonText;
    public int currentReward;

    private Action? onContinue;
    private Action? returnToMenu;
    private Action<float>? onCount;
    private Action? onCounted;
    private Action? pay;
    private TweenCase? countCase;
    private TweenCase? payCase;

    /// <summary>True once this showing's reward is in the wallet.</summary>
    public bool RewardPaid { get; private set; }

    public override void Init()
    {
        onContinue ??= OnContinuePressed;
        returnToMenu ??= GameController.ReturnToMainMenu;
        onCount ??= ShowCount;
        onCounted ??= OnCounted;
        pay ??= PayReward;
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
        RewardPaid = false;
        if (noThanksButtonText is not null) noThanksButtonText.Value = CONTINUE_TEXT;
        if (noThanksButton is not null) noThanksButton.Interactable = false;
        currentReward = LevelController.LevelData?.rewardAmount ?? 0;
        ShowCount(0f);
        countCase?.Kill();
        payCase?.Kill();
        countCase = Tween.DoFloat(0f, currentReward, COUNT_DURATION, onCount!);
        if (countCase is null) PayReward();
        else countCase.OnComplete(onCounted!);
        UIController.OnPageOpened(this);
    }

    private void ShowCount(float value)
    {
        if (rewardAmountText is not null) rewardAmountText.Value = "+" + ((int)value).ToString(CultureInfo.InvariantCulture);
    }

    private void OnCounted()
    {
        ShowCount(currentReward);
        payCase = Tween.DelayedCall(PAYMENT_DELAY, pay!);
        if (payCase is null) PayReward();
    }

    private void PayReward()
    {
        if (RewardPaid || !isPageDisplayed) return;
        RewardPaid = true;
        NorvikSdkCloudBridge.TouchWallet(REWARD_REASON);
        if (CurrencyController.IsInitialized) CurrencyController.Add(LevelController.LevelData?.rewardCurrency ?? CurrencyType.Money, currentReward);
        SaveController.MarkAsSaveIsRequired();
        SaveController.Save(forceSave: true);
        NorvikSdkCloudBridge.SaveCloudNow(REWARD_REASON);
        if (noThanksButton is not null) noThanksButton.Interactable = true;
    }

    private void OnContinuePressed()
    {
        if (!isPageDisplayed || !RewardPaid) return;
        if (noThanksButton is not null) noThanksButton.Interactable = false;
        UIController.HidePage<UIComplete>(returnToMenu);
    }

    public override void PlayHideAnimation()
    {
        if (!isPageDisplayed) return;
        countCase?.Kill();
        payCase?.Kill();
        UIController.OnPageClosed(this);
    }

    /// <summary>Enter or Space presses the page's button, as a click would.</summary>
    public void Update()
    {
        if (!AcceptsKeys || noThanksButton is null) return;
        var input = World.Input;
        if (input.WasPressed(Engine.Input.Key.Enter) || input.WasPressed(Engine.Input.Key.Space)) noThanksButton.Click();
    }
}
