/*
 * Holds what one stage costs and shows; a purchase takes the next stage's price in the current
 * stage's currency.
 */
namespace Corvel.Upgrades;

/// <summary>One rung of an upgrade ladder.</summary>
public class BaseUpgradeStage
{
    public int price;
    public CurrencyType currencyType = CurrencyType.Money;
    public string previewSprite = "";

    public int Price => price;

    public CurrencyType CurrencyType => currencyType;

    public string PreviewSprite => previewSprite;
}
