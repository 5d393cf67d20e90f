namespace Engine.UI;

/// <summary>
/// A clickable element; <see cref="Clicked"/> fires on pointer up over the button that was pressed, while
/// the button is interactable (its own flag and every <see cref="CanvasGroup"/> above it). The button tints
/// its <see cref="TargetGraphic"/> (by default the graphic on its own object) for its state: normal,
/// highlighted (hovered), pressed or disabled.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? targetGraphic;
    private bool targetSet;
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (IsActiveAndEnabled) ApplyTint();
        }
    }

    public event Action? Clicked;

    /// <summary>The graphic tinted for the button's state; the graphic on the button's object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetSet ? targetGraphic : GetComponent<Graphic>();
        set
        {
            if (targetGraphic is not null && targetGraphic != value) targetGraphic.Tint = Color.White;
            targetGraphic = value;
            targetSet = true;
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Tint the target graphic for the state (off: the graphic is left as it is).</summary>
    public bool ColorTint { get; set; } = true;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>Whether a click would be accepted now: enabled, active, interactable and not disabled by a group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>The tint for the current state.</summary>
    public Color StateColor =>
        !IsInteractable ? DisabledColor
        : IsPressed && IsHovered ? PressedColor
        : IsHovered ? HighlightedColor
        : NormalColor;

    /// <summary>Clicks the button as a pointer would (no effect while not interactable).</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        var handlers = Clicked;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { World.Log.Exception(e); }
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        IsPressed = true;
        IsHovered = true;
    }

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerClick(PointerEventData eventData) => Click();

    public void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    internal void ApplyTint()
    {
        if (!ColorTint) return;
        var g = TargetGraphic;
        if (g is not null) g.Tint = StateColor;
    }

    protected override void OnEnabled()
    {
        World.Ui.Register(this);
        ApplyTint();
    }

    protected override void OnDisabled()
    {
        World.Ui.Unregister(this);
        IsPressed = false;
        IsHovered = false;
        if (ColorTint && TargetGraphic is { } g) g.Tint = Color.White;
    }
}
