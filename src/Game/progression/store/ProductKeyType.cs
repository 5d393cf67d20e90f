namespace Corvel.IAPStore;

/// <summary>The key of a store item.</summary>
public enum ProductKeyType
{
    ReservedTier0 = 0,
    StarterPack = 1,
    GoldSmall = 2,
    GoldMedium = 3,
    GoldBig = 4,
    GoldTier4 = 5,
    GoldTier5 = 6,
    GoldTier6 = 7,
    GoldTier7 = 8,
    GoldTier8 = 9,
}
