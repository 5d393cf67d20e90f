/*
 * Classifies a store item; an IAPItem left unset reads as Consumable.
 */
namespace Corvel.IAPStore;

public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}
