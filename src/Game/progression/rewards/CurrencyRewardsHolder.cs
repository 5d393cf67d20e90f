/*
 * Sells the rewards on its scene object for a CurrencyPrice and records the sale in a save object
 * keyed by rewardID. OnCreated gathers the rewards, loads the save, and either hides the offer or
 * shows the price and hooks the button. A click then pays, grants the rewards, marks the purchase
 * and requests a save.
 */
using Engine.UI;

namespace Corvel;

/// <summary>A set of rewards bought with money, optionally only once ("CurrencyProduct_" + id remembers it).</summary>
public sealed class CurrencyRewardsHolder : RewardsHolder
{
    public const string SAVE_PREFIX = "CurrencyProduct_";

    public string rewardID = "";
    public Button? currencyButton;
    public Text? priceText;
    public CurrencyPrice price = new();
    public bool disableAfterPurchase;

    private SimpleBoolSave? save;
    private Action? onClicked;

    public bool IsPurchased => save?.value ?? false;

    protected override void OnCreated()
    {
        InitializeComponents();
        save = SaveController.GetSaveObject<SimpleBoolSave>(SAVE_PREFIX + rewardID);
        var hidden = disableAfterPurchase && IsPurchased;
        // Needs InitializeComponents to have filled rewards; the loop stops at the first reward
        // that no longer applies.
        for (var i = 0; !hidden && i < rewards.Length; i++) hidden = rewards[i].CheckDisableState();
        if (hidden)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (priceText is not null) priceText.Value = price.GetTextWithIcon();
        if (currencyButton is null) return;
        onClicked = OnButtonClicked;
        currencyButton.Clicked += onClicked;
    }

    protected override void OnDestroyed()
    {
        if (currencyButton is not null && onClicked is not null) currencyButton.Clicked -= onClicked;
    }

    private void OnButtonClicked()
    {
        // Nothing is granted or recorded when the balance is too low, and the offer stays open.
        if (!price.EnoughMoneyOnBalance()) return;
        price.SubstractFromBalance();
        ApplyRewards();
        if (save is not null) save.value = true;
        if (disableAfterPurchase) SceneObject.SetActive(false);
        SaveController.MarkAsSaveIsRequired();
    }
}
