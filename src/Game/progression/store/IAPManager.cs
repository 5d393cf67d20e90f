/*
 * Maps product keys to store items and turns a buy request into a purchase on the platform bridge,
 * or into a failure event with a message for the player. Init fills the key table from the
 * settings and listens to the host's busy flag; before that the table is empty and BuyProduct ends
 * as unavailable. The state is static, so UnloadStatic must run before Init will read new
 * settings. Buttons follow along through OnPurchaseStateChanged, which the busy flag and both
 * outcome methods raise.
 */
using Brisko.NorvikSdk;
using Brisko.Online;
using Engine.Diagnostics;

namespace Corvel.IAPStore;

/// <summary>
/// The store's purchase front. Every purchase goes to the online purchase flow through the platform bridge;
/// the money is credited there, when the bridge reports the order verified.
/// </summary>
public static class IAPManager
{
    public const string INITIALIZED_MESSAGE = "[PurchaseCatalog]: Module is initialized.";
    public const string UNAVAILABLE_MESSAGE = "This purchase is unavailable";
    public const string LOADING_MESSAGE = "Online services are still loading";
    public const string BUSY_MESSAGE = "Another purchase is already being processed.";
    public const string RESTORED_MESSAGE = "Purchase recovery completed";

    private static Dictionary<ProductKeyType, IAPItem> productsTypeToProductLink = new();
    private static IAPSettings? settings;
    private static bool isInitialized;
    private static readonly Action<bool> onSdkPurchaseBusyChanged = OnSdkPurchaseBusyChanged;

    public static bool IsInitialized => isInitialized;

    public static event Action? OnPurchaseStateChanged;

    public static event Action? OnPurchaseModuleInitted;

    public static event Action<ProductKeyType>? OnPurchaseComplete;

    public static event Action<ProductKeyType, PurchaseFailureReason>? OnPurchaseFailded;

    public static void Init(MonetizationSettings? monetizationSettings, Log? log = null)
    {
        if (isInitialized)
        {
            // A cold restart drops every subscriber of the host's busy flag, then runs the modules again: the
            // front stays set up but must hear the flag again, or no button would come back after a purchase.
            NorvikSdkHost.PurchaseBusyChanged -= onSdkPurchaseBusyChanged;
            NorvikSdkHost.PurchaseBusyChanged += onSdkPurchaseBusyChanged;
            return;
        }
        settings = monetizationSettings?.iapSettings;
        productsTypeToProductLink = new Dictionary<ProductKeyType, IAPItem>();
        // Removing first keeps the handler subscribed once, since taking off a delegate that is
        // not there does nothing.
        NorvikSdkHost.PurchaseBusyChanged -= onSdkPurchaseBusyChanged;
        NorvikSdkHost.PurchaseBusyChanged += onSdkPurchaseBusyChanged;
        var items = settings?.storeItems;
        if (items is not null)
        {
            for (var i = 0; i < items.Length; i++)
            {
                // Null entries are skipped, and of two items with the same key the first stays,
                // because TryAdd leaves an existing entry alone.
                if (items[i] is { } item) productsTypeToProductLink.TryAdd(item.productKeyType, item);
            }
        }
        // Set before the events are raised, so a handler that calls
        // SubscribeOnPurchaseModuleInitted runs its callback at once instead of waiting for an
        // event whose list of handlers has already been taken.
        isInitialized = true;
        Raise(OnPurchaseModuleInitted);
        Raise(OnPurchaseStateChanged);
        if (monetizationSettings?.verboseLogging == true) log?.Info(INITIALIZED_MESSAGE);
    }

    public static IAPItem? GetIAPItem(ProductKeyType key) => productsTypeToProductLink.GetValueOrDefault(key);

    /// <summary>
    /// Builds a new object on each call from the item's type alone, so IsPurchased starts out false
    /// and a value set on one result does not show in the next. Null means there is no item under
    /// the key, or one without a product id.
    /// </summary>
    public static ProductData? GetProductData(ProductKeyType key)
    {
        var item = GetIAPItem(key);
        return item is null || string.IsNullOrEmpty(item.productId) ? null : new ProductData(item.productType);
    }

    public static string GetProductLocalPriceString(ProductKeyType key) => GetIAPItem(key) is { HasFallbackDisplayPrice: true } item ? item.fallbackDisplayPrice : "";

    public static bool IsSubscribed(ProductKeyType key) => false;

    public static void BuyProduct(ProductKeyType key)
    {
        var item = GetIAPItem(key);
        // The item's id must also be found in the recharge catalogue, and the id the catalogue
        // gives back is the one sent to the bridge.
        var productId = item is null || string.IsNullOrEmpty(item.productId) ? null : RechargeProductCatalog.Instance.Find(item.productId)?.ProductId;
        if (string.IsNullOrEmpty(productId))
        {
            OnlineFeedback.Show(UNAVAILABLE_MESSAGE);
            OnPurchaseFailed(key, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        if (!NorvikSdkHost.IsBootstrapReady)
        {
            OnlineFeedback.Show(LOADING_MESSAGE);
            OnPurchaseFailed(key, PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        if (NorvikSdkHost.IsPurchaseBusy)
        {
            OnlineFeedback.Show(BUSY_MESSAGE);
            OnPurchaseFailed(key, PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        // Busy is published before the bridge starts, so the buttons have been told even if
        // StartPurchase reports back straight away.
        NorvikSdkHost.PublishPurchaseBusy(true);
        NorvikSdkBridge.StartPurchase(productId);
    }

    /// <summary>Pending orders come back from the bridge by themselves; this only tells the player.</summary>
    public static void RestorePurchases() => OnlineFeedback.Show(NorvikSdkHost.IsBootstrapReady ? RESTORED_MESSAGE : LOADING_MESSAGE);

    public static void SubscribeOnPurchaseModuleInitted(Action callback)
    {
        // A late subscriber is called at once and is not stored, so it will not hear of another
        // Init after UnloadStatic.
        if (isInitialized) callback();
        else OnPurchaseModuleInitted += callback;
    }

    public static void UnsubscribeOnPurchaseModuleInitted(Action callback) => OnPurchaseModuleInitted -= callback;

    public static void OnSdkPurchaseBusyChanged(bool busy) => Raise(OnPurchaseStateChanged);

    public static void OnPurchaseFailed(ProductKeyType key, PurchaseFailureReason reason)
    {
        // Failure handlers run before the state event, so a button redrawn by that event already
        // reflects what they changed.
        if (OnPurchaseFailded is { } handlers) Each(handlers, d => ((Action<ProductKeyType, PurchaseFailureReason>)d)(key, reason));
        Raise(OnPurchaseStateChanged);
    }

    public static void OnPurchaseCompled(ProductKeyType key)
    {
        if (OnPurchaseComplete is { } handlers) Each(handlers, d => ((Action<ProductKeyType>)d)(key));
        Raise(OnPurchaseStateChanged);
    }

    private static void Raise(Action? handlers)
    {
        if (handlers is not null) Each(handlers, static d => ((Action)d)());
    }

    /// <summary>Calls every subscriber; one that fails is logged and the others still hear of it.</summary>
    private static void Each(Delegate handlers, Action<Delegate> call)
    {
        // Walking the invocation list gives each handler its own try; invoking the combined
        // delegate would stop at the first exception.
        foreach (var d in handlers.GetInvocationList())
        {
            try { call(d); }
            catch (Exception e) { Tween.instance?.World.Log.Exception(e); }
        }
    }

    public static void UnloadStatic()
    {
        // Clearing the flag lets the next Init rebuild the table, and setting the events to null
        // drops subscribers that are still attached.
        isInitialized = false;
        productsTypeToProductLink = new Dictionary<ProductKeyType, IAPItem>();
        settings = null;
        NorvikSdkHost.PurchaseBusyChanged -= onSdkPurchaseBusyChanged;
        OnPurchaseStateChanged = null;
        OnPurchaseModuleInitted = null;
        OnPurchaseComplete = null;
        OnPurchaseFailded = null;
    }
}
