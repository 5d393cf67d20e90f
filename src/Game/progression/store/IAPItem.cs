namespace Corvel.IAPStore;

/// <summary>One item of the store: its key, the product id the bridge sells it under, and the price shown.</summary>
public sealed class IAPItem
{
    public ProductKeyType productKeyType;
    public string productId = "";
    public string fallbackDisplayPrice = "";
    public ProductType productType;

    public ProductKeyType ProductKeyType { get => productKeyType; set => productKeyType = value; }

    public string ProductId { get => productId; set => productId = value ?? ""; }

    public string FallbackDisplayPrice { get => fallbackDisplayPrice; set => fallbackDisplayPrice = value ?? ""; }

    public ProductType ProductType { get => productType; set => productType = value; }

    public bool HasFallbackDisplayPrice => !string.IsNullOrEmpty(fallbackDisplayPrice);
}
