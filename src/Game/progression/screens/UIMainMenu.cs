/*
 * Runs the page from which the player starts a level. Init wires the buttons, PlayShowAnimation
 * resets the controls and brings them in, and PlayHideAnimation puts them away; both report to
 * UIController in the same call, without waiting for the tweens they start. The tween fields hold
 * what is running, and the show and hide methods stop it first, so that an earlier animation
 * cannot disturb the next. The static OpenStore and OpenGiftCode hooks are read at each show and
 * decide whether the side buttons appear.
 */
using System.Numerics;
using Corvel.Upgrades;
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>The main menu: the pulsing tap-to-play prompt, the money counter, the side buttons and the upgrade rows.</summary>
public sealed class UIMainMenu : UIPage, Engine.IUpdatable
{
    public const float STORE_BUTTON_RIGHT_OFFSET_X = 300f;

    public RectTransform? safeAreaRectTransform;
    public Button? playButton;
    public RectTransform? tapToPlayRect;
    public UIScaleAnimation? coinsLabelScalable;
    public CurrencyUIPanelSimple? coinsPanel;
    public UIMainMenuButton? iapStoreButton;
    public UIMainMenuButton? giftCodeButton;
    public UIUpgradesPanel? upgradesPanel;
    public TweenCase? tapToPlayPingPong;
    public TweenCase? showHideMenuButtonsDelayTweenCase;

    /// <summary>Opens the store page; none until the store exists, and then its button stays hidden.</summary>
    public static Action? OpenStore { get; set; }

    /// <summary>Opens the gift-code overlay; none until it exists, and then its button stays hidden.</summary>
    public static Action? OpenGiftCode { get; set; }

    /// <summary>
    /// The hooks are static and so outlive a page instance; once they are cleared, the next show
    /// hides the side buttons and the coin panel's add button until new hooks are set.
    /// </summary>
    public static void UnloadStatic()
    {
        OpenStore = null;
        OpenGiftCode = null;
    }

    private Action? onPlay;
    private Action? onStore;
    private Action? onGiftCode;
    private TweenCase? tapToPlayCase;

    public override void Init()
    {
        coinsPanel?.Init();
        coinsLabelScalable ??= new UIScaleAnimation(coinsPanel);
        iapStoreButton?.Init(STORE_BUTTON_RIGHT_OFFSET_X);
        giftCodeButton?.Init(STORE_BUTTON_RIGHT_OFFSET_X);

        onPlay ??= OnPlayPressed;
        onStore ??= OnStorePressed;
        onGiftCode ??= OnGiftCodePressed;
        Wire(playButton, onPlay);
        Wire(iapStoreButton?.button, onStore);
        Wire(giftCodeButton?.button, onGiftCode);
        // The coin panel's add button shares the store handler, so it opens the same page as the
        // store button.
        Wire(coinsPanel?.AddButton, onStore);
        if (safeAreaRectTransform is not null) SafeArea.FitToSafeArea(safeAreaRectTransform);
    }

    private static void Wire(Button? button, Action action)
    {
        if (button is null) return;
        // Removing the handler first keeps a repeated Init from subscribing twice, which would
        // make one click act twice; removing a handler that is not there does nothing.
        button.Clicked -= action;
        button.Clicked += action;
    }

    protected override void OnFirstFrame() => upgradesPanel?.Init();

    public override void PlayShowAnimation()
    {
        // A delayed call left from an earlier show would slide the side buttons in at the wrong
        // moment, so it is stopped before anything is reset.
        showHideMenuButtonsDelayTweenCase.KillActive();
        // A side button shows only once the page it opens exists.
        iapStoreButton?.rect?.SceneObject.SetActive(OpenStore is not null);
        giftCodeButton?.rect?.SceneObject.SetActive(OpenGiftCode is not null);
        coinsPanel?.AddButton?.SceneObject.SetActive(OpenStore is not null);
        // Both buttons snap off screen now because their slide starts only 0.12 s later; without
        // this they could stand in view during the wait and then jump out to start the slide.
        iapStoreButton?.Hide(true);
        giftCodeButton?.Hide(true);
        ShowTapToPlay(false);
        coinsPanel?.Redraw();
        coinsLabelScalable?.Show(1.1f, 0.5f);
        UILevelNumberText.Show();
        showHideMenuButtonsDelayTweenCase = Tween.DelayedCall(0.12f, () =>
        {
            giftCodeButton?.Show();
            iapStoreButton?.Show();
        });
        UIController.OnPageOpened(this);
    }

    public override void PlayHideAnimation()
    {
        // If the page is hidden within 0.12 s of being shown, the pending call would otherwise
        // bring the side buttons back after the page has closed.
        showHideMenuButtonsDelayTweenCase.KillActive();
        HideTapToPlay(true);
        coinsLabelScalable?.Hide(1.1f, 0.5f, 0f, true);
        iapStoreButton?.Hide(true);
        giftCodeButton?.Hide(true);
        UIController.OnPageClosed(this);
    }

    public void ShowTapToPlay(bool immediately)
    {
        if (tapToPlayRect is null) return;
        // The entrance and the pulse both drive the same scale, so both are stopped before a new
        // scale is written.
        tapToPlayCase.KillActive();
        tapToPlayPingPong.KillActive();
        var t = tapToPlayRect.Transform;
        if (immediately)
        {
            t.LocalScale = Vector3.One;
            StartPulse();
            return;
        }
        t.LocalScale = Vector3.Zero;
        // The pulse starts from the completion callback, so the two tweens do not compete; the
        // entrance ends at scale 1, which is where the pulse begins.
        tapToPlayCase = t.DOPushScale(1.2f, 1f, 0.35f, 0.2f, Ease.Type.CubicOut, Ease.Type.CubicIn).OnComplete(StartPulse);
    }

    public void HideTapToPlay(bool immediately)
    {
        if (tapToPlayRect is null) return;
        tapToPlayCase.KillActive();
        tapToPlayPingPong.KillActive();
        var t = tapToPlayRect.Transform;
        if (immediately)
        {
            t.LocalScale = Vector3.Zero;
            return;
        }
        tapToPlayCase = t.DOPushScale(1.2f, 0f, 0.2f, 0.35f, Ease.Type.CubicOut, Ease.Type.CubicIn);
    }

    /// <summary>Seconds the tap-to-play prompt takes to grow, and again to shrink.</summary>
    public const float TAP_TO_PLAY_HALF_CYCLE = 0.9f;

    /// <summary>
    /// Swings the scale between 1 and 1.05 with a period of 2 × 0.9 = 1.8 s. Unscaled time keeps
    /// the prompt moving even when game time stands still.
    /// </summary>
    private void StartPulse()
    {
        if (tapToPlayRect is null) return;
        // The pulse's period is a grow and a shrink of TAP_TO_PLAY_HALF_CYCLE each.
        tapToPlayPingPong = tapToPlayRect.Transform.DOPingPongScale(1f, 1.05f, 2f * TAP_TO_PLAY_HALF_CYCLE, Ease.Type.QuadIn, Ease.Type.QuadOut, unscaledTime: true);
    }

    private void OnPlayPressed()
    {
        // Clicks that arrive while the page is not displayed are dropped, including those Update
        // makes from the keyboard; the other two handlers keep the same rule.
        if (!isPageDisplayed) return;
        UISound.PlayButton();
        GameController.StartLevel();
    }

    private void OnStorePressed()
    {
        if (!isPageDisplayed) return;
        OpenStore?.Invoke();
        UISound.PlayButton();
    }

    private void OnGiftCodePressed()
    {
        if (!isPageDisplayed) return;
        OpenGiftCode?.Invoke();
        UISound.PlayButton();
    }

    /// <summary>
    /// The delayed call and the prompt's tweens act on this page's objects, so they must not run on
    /// after it is unloaded.
    /// </summary>
    public override void Unload()
    {
        showHideMenuButtonsDelayTweenCase.KillActive();
        tapToPlayCase.KillActive();
        tapToPlayPingPong.KillActive();
    }

    /// <summary>Enter or Space presses the page's button, as a click would.</summary>
    public void Update()
    {
        // Settings and the store can be displayed while the menu is too; without these checks,
        // Enter or Space pressed there would start a level underneath.
        if (!AcceptsKeys || playButton is null || UIController.IsPageDisplayed<UISettings>() || UIController.IsPageDisplayed<Corvel.IAPStore.UIStore>()) return;
        var input = World.Input;
        if (input.WasPressed(Engine.Input.Key.Enter) || input.WasPressed(Engine.Input.Key.Space)) playButton.Click();
    }
}
