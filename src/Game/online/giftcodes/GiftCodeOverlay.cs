/*
 * Runs the gift-code entry panel from opening to the shown outcome. Show reuses the live overlay
 * or loads its view, and Open clears the field and takes over the host's busy state. Claim checks
 * the code, locks the controls and hands the code to the bootstrap; the outcome returns through
 * the static RedeemCompleted event, which unlocks them again. The static instance and the event
 * subscriptions are set up in OnCreated and taken down in OnDestroyed.
 */
using Brisko.NorvikSdk;
using Engine;
using Engine.UI;

namespace Brisko.Online;

/// <summary>
/// The gift-code overlay ("UI/GiftCodeOverlay"): a code field, Claim and Close. It follows the host's
/// redeem-busy flag and shows each attempt's outcome, which the bootstrap announces through <see cref="RedeemCompleted"/>.
/// </summary>
public sealed class GiftCodeOverlay : Component
{
    public const string VIEW_PATH = "UI/GiftCodeOverlay";
    public const int SORT_ORDER = 2200;

    public static readonly Color StatusNeutralColor = new(0.82f, 0.87f, 0.92f, 1f);
    public static readonly Color StatusSuccessColor = new(0.42f, 0.94f, 0.58f, 1f);
    public static readonly Color StatusErrorColor = new(1f, 0.42f, 0.38f, 1f);

    private static GiftCodeOverlay? instance;

    public InputField? codeInput;
    public Button? claimButton;
    public Button? closeButton;
    public SceneObject? statusRoot;
    public Text? statusText;
    private bool isBusy;
    private Routine? focusRoutine;

    public static event Action<bool, string>? RedeemCompleted;

    /// <summary>
    /// A destroyed overlay may still be held by the static field; it reads as null here, so that
    /// Show loads a new view.
    /// </summary>
    public static GiftCodeOverlay? Instance => instance is { IsDestroyed: false } ? instance : null;

    public bool IsBusy => isBusy;

    /// <summary>Opens the overlay, loading its view first when there is none.</summary>
    public static GiftCodeOverlay? Show()
    {
        var overlay = Instance;
        if (overlay is null)
        {
            var view = OnlineViewLoader.Load(VIEW_PATH, SORT_ORDER);
            if (view is null) return null;
            overlay = view.GetComponent<GiftCodeOverlay>() ?? view.AddComponent<GiftCodeOverlay>();
        }
        overlay.Open();
        return overlay;
    }

    public static void PublishRedeemCompleted(bool success, string message) => RedeemCompleted?.Invoke(success, message);

    protected override void OnCreated()
    {
        instance = this;
        // Fields that are already assigned keep their value; only null ones are looked up. A node
        // that is not found leaves the field null, and later uses check for that.
        codeInput ??= SceneObject.GetComponentInChildren<InputField>(includeInactive: true);
        claimButton ??= FindPath("Panel/Claim Button")?.GetComponent<Button>();
        closeButton ??= FindPath("Panel/Close Button")?.GetComponent<Button>();
        statusRoot ??= FindPath("Panel/Status");
        statusText ??= statusRoot?.GetComponent<Text>();
        PresentInput();
        if (claimButton is not null)
        {
            // Removing an absent handler does nothing, so remove-then-add leaves one subscription
            // and one click starts one claim.
            claimButton.Clicked -= Claim;
            claimButton.Clicked += Claim;
        }
        if (closeButton is not null)
        {
            closeButton.Clicked -= Close;
            closeButton.Clicked += Close;
        }
        NorvikSdkHost.RedeemBusyChanged += SetBusy;
        RedeemCompleted += OnRedeemCompleted;
    }

    protected override void OnDestroyed()
    {
        NorvikSdkHost.RedeemBusyChanged -= SetBusy;
        RedeemCompleted -= OnRedeemCompleted;
        // Cleared only while it still points here, so that destroying an older overlay does not
        // drop a newer one.
        if (instance == this) instance = null;
    }

    public void Open()
    {
        PresentInput();
        // Must come before RequestFocus, which starts no routine while the object is inactive.
        SceneObject.SetActive(true);
        isBusy = NorvikSdkHost.IsRedeemBusy;
        codeInput?.SetValueWithoutNotify("");
        SetBusy(isBusy);
        statusRoot?.SetActive(false);
        RequestFocus();
    }

    public void SetBusy(bool busy)
    {
        isBusy = busy;
        if (codeInput is not null) codeInput.Interactable = !busy;
        if (claimButton is not null) claimButton.Interactable = !busy;
        if (closeButton is not null) closeButton.Interactable = !busy;
    }

    public void SetStatus(string message, Color color)
    {
        if (statusRoot is null || statusText is null) return;
        statusRoot.SetActive(true);
        statusText.Value = message;
        statusText.Color = color;
    }

    public void Claim()
    {
        if (isBusy || codeInput is null) return;
        var code = codeInput.Value.Trim();
        if (BriskoNorvikSdkBootstrap.IsRedeemInputRejected(code, out var rejection))
        {
            SetStatus(rejection, StatusErrorColor);
            RequestFocus();
            return;
        }
        var bootstrap = BriskoNorvikSdkBootstrap.Instance;
        if (bootstrap is null)
        {
            SetStatus("Online services are not ready. Please try again shortly.", StatusErrorColor);
            RequestFocus();
            return;
        }
        // Set before the attempt starts: should the outcome arrive within the call below, its
        // SetBusy(false) still comes last and the controls do not stay locked.
        SetBusy(true);
        SetStatus("Redeeming...", StatusNeutralColor);
        bootstrap.ResetRedeemRetry();
        bootstrap.StartRedeemAttempt(code);
    }

    public void Close()
    {
        // The overlay cannot be closed during a redeem, so it is still there to show the outcome.
        if (isBusy) return;
        ClearFocus();
        OnlineViewLoader.Close(SceneObject);
    }

    private void OnRedeemCompleted(bool success, string message)
    {
        // A hidden overlay ignores the outcome and keeps its old busy flag, which does no harm
        // because Open reads the host's flag afresh.
        if (!SceneObject.ActiveInHierarchy) return;
        if (success)
        {
            SetStatus(message, StatusSuccessColor);
            OnlineUiRefresh.NotifyCurrencyChanged();
            SetBusy(false);
            ClearFocus();
            return;
        }
        SetStatus(string.IsNullOrEmpty(message) ? NorvikSdkRedeemMessages.GenericFailure : message, StatusErrorColor);
        SetBusy(false);
        RequestFocus();
    }

    private void PresentInput()
    {
        if (codeInput?.TextComponent is not { } text) return;
        text.FontSize = 42f;
        text.CharacterSpacing = 3f;
        text.Alignment = Alignment.MiddleCenter;
        if (codeInput.Placeholder is { } placeholder) placeholder.Enabled = false;
    }

    private void RequestFocus()
    {
        // Cancels the earlier request, so at most one focus routine is waiting.
        StopRoutine(focusRoutine);
        focusRoutine = SceneObject.ActiveInHierarchy ? StartRoutine(FocusNextFrame()) : null;
    }

    private IEnumerator<object?> FocusNextFrame()
    {
        yield return null;
        // The state is checked again after the one-frame wait, because the overlay may have been
        // hidden or become busy meanwhile. A caller that wants focus must therefore have cleared
        // the busy flag by then.
        if (codeInput is null || isBusy || !SceneObject.ActiveInHierarchy) yield break;
        codeInput.Focus();
    }

    private void ClearFocus()
    {
        StopRoutine(focusRoutine);
        focusRoutine = null;
        // Focus is released only when this field holds it; another control's focus is left alone.
        if (codeInput is not null && World.Ui.Focused == codeInput) World.Ui.SetFocus(null);
    }

    private SceneObject? FindPath(string path)
    {
        var node = Transform;
        foreach (var part in path.Split('/'))
        {
            // Descends one child per part: "Panel/Claim Button" finds Panel first, then Claim
            // Button under it. The first missing part ends the search with null.
            node = node.Find(part);
            if (node is null) return null;
        }
        return node.SceneObject;
    }

    internal static void ResetForColdStart()
    {
        instance = null;
        // Drops all subscribers at once, so an overlay that is still alive no longer hears
        // outcomes.
        RedeemCompleted = null;
    }
}
