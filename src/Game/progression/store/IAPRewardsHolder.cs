/*
 * Ties a reward pack to one product key: it sets up the buy button, hides a pack that should not
 * be offered and records a completed purchase. OnFirstFrame starts this, and OnModuleInitted
 * follows at once or when the purchase front is ready, filling save and product for
 * OnPurchaseComplete to use.
 */
namespace Corvel.IAPStore;

/// <summary>The rewards of one money pack; a pack bought once for good hides itself afterwards.</summary>
public sealed class IAPRewardsHolder : RewardsHolder
{
    public const string SAVE_NAME_FORMAT = "IAPProduct_{0}";

    private static readonly System.Text.CompositeFormat SaveNameFormat = System.Text.CompositeFormat.Parse(SAVE_NAME_FORMAT);

    public ProductKeyType productKey;
    public IAPButton? purchaseButton;
    public SimpleBoolSave? save;
    public ProductData? product;

    private readonly Action onModuleInitted;
    private readonly Action<ProductKeyType> onPurchaseComplete;

    public IAPRewardsHolder()
    {
        onModuleInitted = OnModuleInitted;
        onPurchaseComplete = OnPurchaseComplete;
    }

    protected override void OnFirstFrame()
    {
        InitializeComponents();
        // The button gets its key before the subscription, because the callback may run inside
        // that call and redraws the button by key.
        purchaseButton?.Init(productKey);
        IAPManager.SubscribeOnPurchaseModuleInitted(onModuleInitted);
    }

    protected override void OnEnabled() => IAPManager.OnPurchaseComplete += onPurchaseComplete;

    protected override void OnDisabled() => IAPManager.OnPurchaseComplete -= onPurchaseComplete;

    protected override void OnDestroyed() => IAPManager.UnsubscribeOnPurchaseModuleInitted(onModuleInitted);

    private void OnModuleInitted()
    {
        // The key's name becomes part of the save name, for example IAPProduct_StarterPack, so
        // renaming an enum member would cut the pack off from its earlier save.
        save = SaveController.GetSaveObject<SimpleBoolSave>(string.Format(System.Globalization.CultureInfo.InvariantCulture, SaveNameFormat, productKey));
        product = IAPManager.GetProductData(productKey);
        purchaseButton?.UpdateState(product);
        if (product is null) return;
        if (product.ProductType == ProductType.NonConsumable)
        {
            if (product.IsPurchased || save?.Value == true) SceneObject.SetActive(false);
            return;
        }
        // Other product types ignore the save; one reward reporting its disable state is enough to
        // hide the pack.
        for (var i = 0; i < rewards.Length; i++)
        {
            if (!rewards[i].CheckDisableState()) continue;
            SceneObject.SetActive(false);
            return;
        }
    }

    private void OnPurchaseComplete(ProductKeyType key)
    {
        if (key != productKey) return;
        if (product?.ProductType == ProductType.NonConsumable) SceneObject.SetActive(false);
        if (save is not null) save.Value = true;
        SaveController.MarkAsSaveIsRequired();
        SaveController.Save();
        purchaseButton?.UpdateState(product);
    }
}
