using System.Globalization;
using Brisko.NorvikSdk;
using Engine.UI;

namespace Corvel;

/// <summary>
/// The level-complete page: counts the reward up, flies ten coins into the money counter and pays the reward
/// when the first coin arrives; only then can the player continue.
/// </summary>
public sealed class UIComplete : UIPage, Engine.IUpdatable
{
    public const string CONTINUE_TEXT = "CONTINUE";
    public const string REWARD_REASON = "level_completion_reward";
    public const int COINS_AMOUNT = 10;

    private static readonly int coinsHash = FloatingCloud.GetHash("Money");
    private static readonly TimeSpan RewardWriteTimeout = TimeSpan.FromSeconds(2);

    public RectTransform? safeAreaRectTransform;
    public UIFadeAnimation? backgroundFade;
    public UIScaleAnimation? levelCompleteLabel;
    public UIScaleAnimation? rewardLabel;
    public Image? rewardCurrencyIcon;
    public Text? rewardAmountText;
    public UIScaleAnimation? coinsPanelScalable;
    public CurrencyUIPanelSimple? coinsPanelUI;
    public UIFadeAnimation? noThanksButtonFade;
    public Button? noThanksButton;
    public Text? noThanksButtonText;
    public int currentReward;

    private Action? onContinue;
    private Action? returnToMenu;
    private TweenCase? countCase;
    private TweenCase? pushCase;
    private TweenCase? closeCase;
    private bool rewardPaid;
    private bool closing;
    // The reward's save on its way to the disk: the page is left only once it is there.
    private SaveWriteTicket rewardWrite;

    public static int CoinsHash => coinsHash;

    /// <summary>Whether this showing's reward has been paid.</summary>
    public bool RewardPaid => rewardPaid;

    public override void Init()
    {
        if (safeAreaRectTransform is not null) SafeArea.FitToSafeArea(safeAreaRectTransform);
        onContinue ??= OnContinuePressed;
        returnToMenu ??= GameController.ReturnToMainMenu;
        if (noThanksButton is not null)
        {
            noThanksButton.Clicked -= onContinue;
            noThanksButton.Clicked += onContinue;
        }
        coinsPanelUI?.Init();
        coinsPanelScalable ??= new UIScaleAnimation(coinsPanelUI);
    }

    public override void PlayShowAnimation()
    {
        if (isPageDisplayed) return;
        EnableCanvas();
        rewardPaid = false;
        closing = false;
        closeCase.KillActive();

        rewardLabel?.Hide(1.1f, 0.5f, 0f, true);
        noThanksButtonFade?.Hide(0.4f, 0f, true);
        coinsPanelScalable?.Hide(1.1f, 0.5f, 0f, true);
        if (noThanksButton is not null) noThanksButton.Interactable = false;
        if (noThanksButtonText is not null) noThanksButtonText.Value = CONTINUE_TEXT;

        backgroundFade?.Show(0.3f);
        levelCompleteLabel?.Show(1.1f, 0.5f);
        coinsPanelUI?.Redraw();
        coinsPanelScalable?.Show(1.1f, 0.5f);

        var level = LevelController.LevelData;
        var currency = level?.rewardCurrency ?? CurrencyType.Money;
        if (rewardCurrencyIcon is not null && CurrencyController.IsInitialized) rewardCurrencyIcon.Sprite = CurrencyController.GetCurrency(currency).icon;
        currentReward = level?.rewardAmount ?? 0;

        SetRewardText(0f);
        rewardLabel?.Show(1.1f, 0.5f);
        countCase.KillActive();
        countCase = Tween.DoFloat(0f, currentReward, 0.3f, SetRewardText).OnComplete(OnCountFinished);
        UIController.OnPageOpened(this);
    }

    private void SetRewardText(float value)
    {
        if (rewardAmountText is null) return;
        rewardAmountText.Value = "+" + ((int)value).ToString(CultureInfo.InvariantCulture);
    }

    private void OnCountFinished()
    {
        SetRewardText(currentReward);
        var labelTransform = rewardLabel?.Transform;
        if (labelTransform is null)
        {
            FlyCoins();
            return;
        }
        pushCase.KillActive();
        pushCase = labelTransform.DOPushScale(1.1f, 1f, 0.2f, 0.2f).OnComplete(FlyCoins);
    }

    private void FlyCoins()
    {
        if (!isPageDisplayed || rewardPaid) return;
        // From the coin beside the figure, so the figure stays readable while the coins fly.
        var start = rewardCurrencyIcon?.RectTransform ?? rewardAmountText?.RectTransform;
        var target = coinsPanelUI?.RectTransform;
        FloatingCloud.Animation? flight = null;
        if (start is not null && target is not null) flight = FloatingCloud.SpawnCurrency(coinsHash, start, target, COINS_AMOUNT, null, PayReward);
        // Without coins to fly the reward is still paid, so the player is never stuck on this page.
        if (flight is null) PayReward();
    }

    private void PayReward()
    {
        if (rewardPaid) return;
        rewardPaid = true;
        NorvikSdkCloudBridge.TouchWallet(REWARD_REASON);
        if (CurrencyController.IsInitialized) CurrencyController.Add(CurrencyType.Money, currentReward);
        SaveController.MarkAsSaveIsRequired();
        rewardWrite = SaveController.SaveDurably();
        NorvikSdkCloudBridge.SaveCloudNow(REWARD_REASON);
        noThanksButtonFade?.Show(0.4f);
        if (noThanksButton is not null) noThanksButton.Interactable = true;
    }

    private void OnContinuePressed()
    {
        if (!isPageDisplayed || closing || !rewardPaid) return;
        closing = true;
        // The write takes a few milliseconds and the button a 0.4 s fade, so this waits only for a press made at once.
        rewardWrite.Wait(RewardWriteTimeout);
        if (noThanksButton is not null) noThanksButton.Interactable = false;
        UISound.PlayButton();
        UIController.HidePage<UIComplete>(returnToMenu);
    }

    public override void PlayHideAnimation()
    {
        if (!isPageDisplayed) return;
        backgroundFade?.Hide(0.25f);
        coinsPanelScalable?.Hide(1.1f, 0.5f);
        closeCase = Tween.DelayedCall(0.25f, () =>
        {
            DisableCanvas();
            UIController.OnPageClosed(this);
        });
    }

    public override void Unload()
    {
        countCase.KillActive();
        pushCase.KillActive();
        closeCase.KillActive();
    }

    /// <summary>Enter or Space presses the page's button, as a click would.</summary>
    public void Update()
    {
        if (!AcceptsKeys || noThanksButton is null) return;
        var input = World.Input;
        if (input.WasPressed(Engine.Input.Key.Enter) || input.WasPressed(Engine.Input.Key.Space)) noThanksButton.Click();
    }
}
