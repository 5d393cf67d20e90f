namespace Corvel.IAPStore;

/// <summary>How the store page shows one money pack: its title and the coins it brings.</summary>
public sealed class StoreOfferData
{
    public ProductKeyType productKeyType;
    public string title = "";
    public int amount;
}
