/*
 * Separates consumable from non-consumable packs; Parse falls back to Consumable.
 */
namespace Brisko.NorvikSdk;

public enum RechargeProductKind
{
    Consumable = 0,
    NonConsumable = 1,
}
