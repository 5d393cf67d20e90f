/*
 * Shows one float upgrade and sells its next stage. Init looks the upgrade up, draws the row and
 * subscribes to the upgrade's event, the button and the currency callback. A currency change
 * redraws the row, and a press goes through UpgradesController.TryPurchase, whose OnUpgraded event
 * either redraws it or, at the top stage, hides it and unsubscribes. The upgrades have to be bound
 * before Init, or the lookup finds nothing and the row hides itself.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Corvel.Upgrades;

/// <summary>One purchase row: the upgrade's title, current value and the price of its next stage.</summary>
public sealed class UIUpgradeItem : Component
{
    public Text? titleText;
    public Text? valueText;
    public Text? costText;
    public Image? upgradeIcon;
    public Image? currencyIcon;
    public Image? buttonImage;
    public Button? upgradeButton;
    public string interactableButtonSprite = "";
    public string disabledButtonSprite = "";
    public Color interactableButtonColor = new(0.36f, 0.78f, 0.3f);
    public Color disabledButtonColor = new(0.55f, 0.57f, 0.62f);

    private FloatUpgrade? upgrade;
    private bool subscribed;
    private int shownPrice;
    private float shownValue;
    /// <summary>
    /// The delegates are kept in fields so that Unsubscribe removes the very instances Init added;
    /// the same lambda written out a second time would be a different delegate.
    /// </summary>
    private readonly Action onUpgraded;
    private readonly Action onPressed;
    private readonly CurrencyCallback onMoneyChanged;

    public UIUpgradeItem()
    {
        onUpgraded = OnUpgraded;
        onPressed = OnButtonPressed;
        onMoneyChanged = (_, _) => Redraw();
    }

    public FloatUpgrade? Upgrade => upgrade;

    public void Init(UpgradeType type)
    {
        upgrade = UpgradesController.GetUpgrade<FloatUpgrade>(type);
        // An unregistered type, an upgrade of another class or one already at its top stage leaves
        // the row hidden and without subscriptions.
        if (upgrade is null || upgrade.GetNextStage() is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        Redraw();
        upgrade.OnUpgraded += onUpgraded;
        if (upgradeButton is not null) upgradeButton.Clicked += onPressed;
        CurrencyController.SubscribeGlobalCallback(onMoneyChanged);
        subscribed = true;
    }

    public void Redraw()
    {
        if (upgrade is null) return;
        var current = upgrade.GetCurrentStage();
        var next = upgrade.GetNextStage();
        if (current is null || next is null) return;
        if (titleText is not null) titleText.Value = upgrade.title;
        // Money changes often in play; the texts are made again only when what they show has changed.
        if (costText is not null && (costText.Value.Length == 0 || next.price != shownPrice)) costText.Value = next.price.ToString(CultureInfo.InvariantCulture);
        // The empty-text test lets a value of 0 reach a blank label, because 0 equals the initial
        // shownValue and would not count as a change.
        if (valueText is not null && (valueText.Value.Length == 0 || current.value != shownValue)) valueText.Value = FormatValue(current.value);
        shownPrice = next.price;
        shownValue = current.value;
        if (upgradeIcon is not null) upgradeIcon.Sprite = current.previewSprite;
        if (currencyIcon is not null && CurrencyController.IsInitialized) currencyIcon.Sprite = CurrencyController.GetCurrency(current.currencyType).icon;
        // Pairs the next stage's price with the current stage's currency, as TryPurchase does, so
        // the button is enabled by the same test that decides the sale.
        var enabled = CurrencyController.IsInitialized && CurrencyController.HasAmount(current.currencyType, next.price);
        if (upgradeButton is not null) upgradeButton.Interactable = enabled;
        if (buttonImage is not null)
        {
            var sprite = enabled ? interactableButtonSprite : disabledButtonSprite;
            // An empty sprite name keeps the present sprite, and only the colour tells the two
            // states apart.
            if (sprite.Length > 0) buttonImage.Sprite = sprite;
            buttonImage.Color = enabled ? interactableButtonColor : disabledButtonColor;
        }
    }

    /// <summary>The value rounded to two decimals, half to even, in its shortest form: 1.5, 2.25, 3.</summary>
    public static string FormatValue(float value) =>
        ((float)Math.Round((double)value, 2, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    private void OnButtonPressed()
    {
        if (upgrade is not null)
        {
            var next = upgrade.GetNextStage();
            var current = upgrade.GetCurrentStage();
            if (next is not null && current is not null && CurrencyController.HasAmount(current.currencyType, next.price))
            {
                // No redraw is needed here, because raising the stage fires the event that runs
                // OnUpgraded.
                UpgradesController.TryPurchase(upgrade);
            }
        }
        UISound.PlayButton();
    }

    private void OnUpgraded()
    {
        if (upgrade?.GetNextStage() is not null)
        {
            Redraw();
            return;
        }
        SceneObject.SetActive(false);
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        // A row that reached the top has already unsubscribed when it is destroyed, and one hidden
        // in Init never subscribed.
        if (!subscribed) return;
        subscribed = false;
        if (upgrade is not null) upgrade.OnUpgraded -= onUpgraded;
        if (upgradeButton is not null) upgradeButton.Clicked -= onPressed;
        CurrencyController.UnsubscribeGlobalCallback(onMoneyChanged);
    }

    protected override void OnDestroyed() => Unsubscribe();
}
