/*
 * Shows one currency's amount in a text and keeps it current by subscribing to that currency's
 * change event. Init looks the currency up, sets the icon, draws once and subscribes; it does
 * nothing until CurrencyController is initialised, so a page may call it again later. UIGame uses
 * Disable and Activate to follow the wallet only while its page is shown.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>The money counter: an icon and an amount that follows the wallet.</summary>
public sealed class CurrencyUIPanelSimple : Component
{
    public CurrencyType currencyType = CurrencyType.Money;
    public bool updateOnChange = true;
    public bool useFormattedAmount = true;
    public Text? text;
    public Image? icon;
    public Button? addButton;

    private Currency? currency;
    private RectTransform? rectTransformRef;
    private bool isInitialized;
    /// <summary>
    /// One delegate kept for the panel's lifetime, so Disable removes the same instance that
    /// Activate added.
    /// </summary>
    private readonly CurrencyCallback onChanged;

    public CurrencyUIPanelSimple() => onChanged = (_, _) => Redraw();

    public Button? AddButton => addButton;

    public RectTransform? RectTransform => rectTransformRef;

    protected override void OnCreated()
    {
        rectTransformRef = GetComponent<RectTransform>();
        Init();
    }

    protected override void OnDestroyed() => Disable();

    public void Init()
    {
        if (isInitialized || !CurrencyController.IsInitialized) return;
        currency = CurrencyController.GetCurrency(currencyType);
        if (icon is not null) icon.Sprite = currency.icon;
        isInitialized = true;
        Redraw();
        Activate();
    }

    public void Init(CurrencyType type)
    {
        if (isInitialized)
        {
            isInitialized = false;
            // Detaches from the old currency before Init replaces the field; clearing
            // isInitialized lets Init get past its guard.
            Disable();
        }
        currencyType = type;
        Init();
    }

    public void Redraw()
    {
        if (text is null || currency is null) return;
        // Written into a buffer first: money picked up often leaves the shown text as it was, and then builds no string.
        Span<char> buffer = stackalloc char[CurrencyHelper.MAX_LENGTH];
        int written;
        if (useFormattedAmount) written = CurrencyHelper.Write(currency.Amount, buffer);
        else currency.Amount.TryFormat(buffer, out written, default, CultureInfo.InvariantCulture);
        // For example, 1050 and 1052 both give 1.05K, so a change from one to the other stops
        // here.
        if (buffer[..written].SequenceEqual(text.Value)) return;
        text.Value = useFormattedAmount ? CurrencyHelper.Text(currency.Amount) : currency.Amount.ToString(CultureInfo.InvariantCulture);
    }

    public void SetAmount(int amount, bool format)
    {
        if (text is null) return;
        text.Value = format ? CurrencyHelper.Format(amount) : amount.ToString(CultureInfo.InvariantCulture);
    }

    public void Activate()
    {
        // Adds the handler again on a repeated call, so pair it with Disable, and keep
        // updateOnChange the same in between or the handler stays attached.
        if (updateOnChange && currency is not null) currency.OnCurrencyChanged += onChanged;
    }

    public void Disable()
    {
        if (updateOnChange && currency is not null) currency.OnCurrencyChanged -= onChanged;
    }
}
