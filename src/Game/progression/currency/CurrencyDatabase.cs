/*
 * Holds the currency list that start-up hands to CurrencyController, with its content path.
 */
namespace Corvel;

public sealed class CurrencyDatabase
{
    public const string CONTENT_FILE = "currencies/CurrencyDatabase.json";

    public Currency[] currencies = [];

    public Currency[] Currencies => currencies;
}
