/*
 * Identifies a currency; its number ends the save name, so keep it stable.
 */
namespace Corvel;

public enum CurrencyType
{
    Money = 0,
}
