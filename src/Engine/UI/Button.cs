namespace Engine.UI;

/// <summary>A clickable element; <see cref="Clicked"/> fires on pointer up over the button that was pressed.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    public event Action? Clicked;

    /// <summary>Clicks the button as a pointer would (no effect while not interactable).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) Clicked?.Invoke();
    }
}
