using System.Globalization;

namespace Corvel.IAPStore;

/// <summary>What the store knows of a product when asked: its type; prices are fixed texts of the items.</summary>
public sealed class ProductData
{
    public ProductData(ProductType productType) => ProductType = productType;

    public ProductType ProductType { get; }

    public bool IsPurchased { get; set; }

    public decimal Price { get; set; } = 0.00m;

    public string ISOCurrencyCode { get; set; } = "USD";

    public bool IsSubscribed { get; set; }

    public string GetLocalPrice() => string.Format(CultureInfo.InvariantCulture, "{0} {1}", Price.ToString("0.00", CultureInfo.InvariantCulture), ISOCurrencyCode);
}
