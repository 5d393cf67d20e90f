/*
 * Signature of currency change handlers; difference is 0 after CurrencyController.Set.
 */
namespace Corvel;

public delegate void CurrencyCallback(Currency currency, int difference);
