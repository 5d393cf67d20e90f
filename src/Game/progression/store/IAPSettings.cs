/*
 * Holds the store's item array; the property setter turns null into empty.
 */
namespace Corvel.IAPStore;

/// <summary>The store's items.</summary>
public sealed class IAPSettings
{
    public IAPItem?[] storeItems = [];

    public IAPItem?[] StoreItems { get => storeItems; set => storeItems = value ?? []; }
}
