using Brisko.NorvikSdk;
using Engine;
using Engine.UI;

namespace Corvel.IAPStore;

/// <summary>
/// The buy button of a money pack: it shows the pack's price and can be pressed only while the item is set up
/// and no purchase is running; every change of the purchase state redraws it.
/// </summary>
public sealed class IAPButton : Component
{
    public Image? backImage;
    public Button? button;
    public Text? priceText;
    public SceneObject? loadingObject;
    public string? activeBackSprite;
    public string? unactiveBackSprite;
    public ProductKeyType key;

    /// <summary>The face colours when usable and when not (for faces drawn without sprites).</summary>
    public Color activeBackColor = Color.White;
    public Color unactiveBackColor = Color.White;

    private readonly Action onStateChanged;
    private readonly Action onClicked;

    public IAPButton()
    {
        onStateChanged = UpdateState;
        onClicked = OnButtonClicked;
    }

    /// <summary>Raised with the button when a player presses it, before the purchase starts.</summary>
    public static event Action<IAPButton>? Pressed;

    protected override void OnCreated()
    {
        if (button is not null) button.Clicked += onClicked;
    }

    protected override void OnEnabled()
    {
        IAPManager.OnPurchaseStateChanged += onStateChanged;
        UpdateState();
    }

    protected override void OnDisabled() => IAPManager.OnPurchaseStateChanged -= onStateChanged;

    public void Init(ProductKeyType productKey)
    {
        key = productKey;
        UpdateState();
    }

    public void UpdateState() => UpdateState(IAPManager.GetProductData(key));

    public void UpdateState(ProductData? product) => Redraw(product, allowUse: true);

    public void SetUnavailableState() => Redraw(IAPManager.GetProductData(key), allowUse: false);

    private void Redraw(ProductData? product, bool allowUse)
    {
        var item = IAPManager.GetIAPItem(key);
        var hasPrice = item is { HasFallbackDisplayPrice: true };
        var configured = product is not null && !string.IsNullOrEmpty(item?.productId);
        var usable = allowUse && hasPrice && configured && !NorvikSdkHost.IsPurchaseBusy;
        loadingObject?.SetActive(false);
        if (priceText is not null)
        {
            priceText.SceneObject.SetActive(hasPrice);
            priceText.Value = hasPrice ? item!.fallbackDisplayPrice : "";
        }
        if (button is not null) button.Interactable = usable;
        if (backImage is not null)
        {
            var sprite = usable ? activeBackSprite : unactiveBackSprite;
            if (sprite is not null) backImage.Sprite = sprite;
            backImage.Color = usable ? activeBackColor : unactiveBackColor;
        }
    }

    public void OnButtonClicked()
    {
        Haptic.Play(Haptic.HAPTIC_LIGHT);
        UISound.PlayButton();
        Pressed?.Invoke(this);
        IAPManager.BuyProduct(key);
    }

    public static void UnloadStatic() => Pressed = null;
}
