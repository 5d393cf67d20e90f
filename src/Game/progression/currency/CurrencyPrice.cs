/*
 * Pairs a currency type with an integer price and passes balance checks and deductions to
 * CurrencyController, so it holds no balance itself.
 */
using System.Globalization;
using System.Text;

namespace Corvel;

/// <summary>A price in one currency.</summary>
public sealed class CurrencyPrice
{
    public const string TEXT_FORMAT = "<sprite name={0}>{1}";

    private static readonly CompositeFormat TextFormat = CompositeFormat.Parse(TEXT_FORMAT);

    public CurrencyType currencyType;
    public int price;

    public CurrencyType CurrencyType => currencyType;

    public int Price => price;

    public Currency Currency => CurrencyController.GetCurrency(currencyType);

    public string FormattedPrice => CurrencyHelper.Format(price);

    public bool EnoughMoneyOnBalance() => CurrencyController.HasAmount(currencyType, price);

    /// <summary>
    /// Makes no balance check of its own; CurrencyRewardsHolder calls EnoughMoneyOnBalance first.
    /// </summary>
    public void SubstractFromBalance() => CurrencyController.Substract(currencyType, price);

    /// <summary>
    /// Prints the full integer, so 1500 stays 1500 here while FormattedPrice shortens it to 1.5K.
    /// </summary>
    public string GetTextWithIcon() => string.Format(CultureInfo.InvariantCulture, TextFormat, currencyType, price);
}
