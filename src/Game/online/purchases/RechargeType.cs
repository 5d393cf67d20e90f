/*
 * Forms, together with the slot, the key GetProduct searches by.
 */
namespace Brisko.NorvikSdk;

public enum RechargeType
{
    Normal = 0,
}
