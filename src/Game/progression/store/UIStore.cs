/*
 * Runs the store page from opening to closing. Init gathers the offers under content once;
 * PlayShowAnimation scales the active ones up with staggered tweens, sizes the content and has the
 * last offer's tween report the page as open. A press on a pack is remembered, and the next
 * currency change while the page is displayed sends coins from that pack. Both ways of closing go
 * through UIController.HidePage, and KillAppearCases stops leftover tweens before a new show, in
 * Hide and on unload.
 */
using System.Numerics;
using Brisko.NorvikSdk;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Corvel.IAPStore;

/// <summary>
/// The store page: a list of money packs and free offers. The offers pop in one after another when the page
/// opens; coins fly from the pack just bought to the money counter when the online flow credits it.
/// </summary>
public sealed class UIStore : UIPage, IUpdatable
{
    public const float DEFAULT_STORE_HEIGHT_OFFSET = 300f;
    public const string MONEY_CLOUD = "Money";
    public const int COINS_AMOUNT = 10;

    public RectTransform? safeAreaTransform;
    public CurrencyUIPanelSimple? coinsUI;
    public VerticalLayoutGroup? layout;
    public RectTransform? content;
    public Button? closeButton;
    public List<TweenCase> appearTweenCases = new();
    public List<RectTransform> offersTransforms = new();

    /// <summary>A small button under the list that asks for pending orders again; optional.</summary>
    public Button? restoreButton;

    private readonly Action onClose;
    private readonly Action onRestore;
    private readonly Action onCurrencyChanged;
    private readonly Action<IAPButton> onPackPressed;
    private readonly List<RectTransform> activeOffers = new();
    /// <summary>
    /// Set by a press and cleared when its coins fly, so a further currency change without a new
    /// press shows no second cloud.
    /// </summary>
    private RectTransform? lastPressedPack;
    private TweenCase? closeButtonCase;
    private bool captured;

    public UIStore()
    {
        onClose = OnCloseButtonClicked;
        onRestore = IAPManager.RestorePurchases;
        onCurrencyChanged = OnCurrencyChanged;
        onPackPressed = button => lastPressedPack = button.GetComponent<RectTransform>();
    }

    /// <summary>Captures the offers and binds the close button; once, when the page manager sets the page up.</summary>
    private void CaptureOffers()
    {
        // Should Init run again, this keeps the handlers from being attached twice, which would
        // make one press act twice.
        if (captured) return;
        captured = true;
        offersTransforms.Clear();
        if (content is not null)
        {
            var t = content.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                // Children without a RectTransform are left out, but inactive ones are kept,
                // because activity is checked at each opening.
                if (t.GetChild(i).SceneObject.GetComponent<RectTransform>() is { } rect) offersTransforms.Add(rect);
            }
        }
        if (closeButton is not null) closeButton.Clicked += onClose;
        if (restoreButton is not null) restoreButton.Clicked += onRestore;
    }

    protected override void OnEnabled()
    {
        OnlineUiRefresh.CurrencyChanged += onCurrencyChanged;
        IAPButton.Pressed += onPackPressed;
    }

    protected override void OnDisabled()
    {
        OnlineUiRefresh.CurrencyChanged -= onCurrencyChanged;
        IAPButton.Pressed -= onPackPressed;
    }

    public override void Init()
    {
        CaptureOffers();
        if (safeAreaTransform is not null) SafeArea.FitToSafeArea(safeAreaTransform);
        coinsUI?.Init();
    }

    public override void PlayShowAnimation()
    {
        // Tweens of an earlier opening must go first, or they would drive the same scales and
        // could report the page open too soon.
        KillAppearCases();
        coinsUI?.Redraw();
        activeOffers.Clear();
        for (var i = 0; i < offersTransforms.Count; i++)
        {
            // Filtered anew each time, since packs and free offers can switch themselves off
            // between openings.
            if (offersTransforms[i].SceneObject.ActiveSelf) activeOffers.Add(offersTransforms[i]);
        }

        var padding = layout?.Padding ?? default;
        // Starts from the fixed parts; the loop below adds the height of each active offer.
        var height = padding.Top + padding.Bottom + DEFAULT_STORE_HEIGHT_OFFSET;
        for (var i = 0; i < activeOffers.Count; i++)
        {
            var offer = activeOffers[i];
            offer.Transform.LocalScale = Vector3.Zero;
            // Each offer is delayed 0.05 seconds more than the one before: with four offers the
            // last starts at 0.15 and ends at 0.45.
            var appear = offer.Transform.DOScale(1f, 0.3f, i * 0.05f).SetEasing(Ease.Type.CircOut);
            // The last offer has the longest delay and the same duration as the others, so its end
            // means they are all in place. The close button has its own tween and is not waited
            // for.
            if (i == activeOffers.Count - 1) appear.OnComplete(() => UIController.OnPageOpened(this));
            appearTweenCases.Add(appear);
            height += offer.SizeDelta.Y;
        }

        if (closeButton is not null)
        {
            closeButton.Transform.LocalScale = Vector3.Zero;
            closeButtonCase = closeButton.Transform.DOScale(1f, 0.3f, 0.2f).SetEasing(Ease.Type.BackOut);
        }

        if (content is not null)
        {
            // Two offers 200 high, with no padding and a spacing of 20, give 300 + 400 + 40 = 740.
            // Resetting the position brings the list back to its start.
            content.SizeDelta = new Vector2(content.SizeDelta.X, height + (layout?.Spacing ?? 0f) * activeOffers.Count);
            content.AnchoredPosition = Vector2.Zero;
        }
        // With no offer to wait for, the page is open at once.
        if (activeOffers.Count == 0) UIController.OnPageOpened(this);
    }

    public override void PlayHideAnimation() => UIController.OnPageClosed(this);

    public void Hide()
    {
        KillAppearCases();
        UIController.HidePage<UIStore>();
    }

    public void OnCloseButtonClicked()
    {
        Haptic.Play(Haptic.HAPTIC_LIGHT);
        UISound.PlayButton();
        UIController.HidePage<UIStore>();
    }

    /// <summary>Flies <paramref name="amount"/> coins of the currency from <paramref name="spawn"/> to the money counter.</summary>
    public void SpawnCurrencyCloud(RectTransform spawn, CurrencyType currencyType, int amount, Action? completeCallback)
    {
        var target = coinsUI?.RectTransform ?? coinsUI?.GetComponent<RectTransform>();
        // Without a money counter there is nowhere to fly to, so no cloud is made and
        // completeCallback is not called.
        if (target is null) return;
        FloatingCloud.SpawnCurrency(currencyType.ToString(), spawn, target, amount, null, completeCallback);
    }

    private void OnCurrencyChanged()
    {
        coinsUI?.Redraw();
        // The counter is redrawn on each change, but coins need a displayed page and a remembered
        // pack that still exists.
        if (!isPageDisplayed || lastPressedPack is not { IsDestroyed: false } from) return;
        SpawnCurrencyCloud(from, CurrencyType.Money, COINS_AMOUNT, null);
        lastPressedPack = null;
    }

    private void KillAppearCases()
    {
        for (var i = 0; i < appearTweenCases.Count; i++) appearTweenCases[i].KillActive();
        // Emptied so that the next opening starts a fresh list and does not kill these tweens
        // again.
        appearTweenCases.Clear();
        closeButtonCase.KillActive();
    }

    /// <summary>Escape closes the store, as the close button would.</summary>
    void IUpdatable.Update()
    {
        if (AcceptsKeys && World.Input.WasPressed(Key.Escape)) OnCloseButtonClicked();
    }

    public override void Unload() => KillAppearCases();
}
