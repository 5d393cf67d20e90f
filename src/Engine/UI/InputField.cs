namespace Engine.UI;

/// <summary>
/// A one-line text box. A click focuses it; while focused, the characters typed this frame
/// (<see cref="Input.InputState.TypedCharacters"/>) are added, '\b' removes the last one, and '\n' or '\r'
/// ends the edit. The text is shown in <see cref="TextComponent"/> (without rich-text tags); the
/// <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private string value = "";
    private Text? textComponent;

    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            if (textComponent is not null && textComponent != value) textComponent.ShowsCaret = false;
            textComponent = value;
            if (value is not null)
            {
                value.RichText = false;
                value.ShowsCaret = SceneObject is not null && IsFocused;
            }
            Refresh();
        }
    }

    public Text? Placeholder { get; set; }

    /// <summary>Maximum number of characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputFieldContent Content { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsFocused => World.Ui.Focused == this;

    public string Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Raised with the new text whenever it changes.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when focus leaves the field or the player presses enter.</summary>
    public event Action<string>? EditEnded;

    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public void SetValueWithoutNotify(string text) => SetValue(text, notify: false);

    public void Focus()
    {
        if (IsInteractable) World.Ui.SetFocus(this);
    }

    public void OnPointerClick(PointerEventData eventData) => Focus();

    internal void Receive(char c)
    {
        if (c == '\b')
        {
            if (value.Length == 0) return;
            var cut = value.Length >= 2 && char.IsLowSurrogate(value[^1]) && char.IsHighSurrogate(value[^2]) ? 2 : 1;
            SetValue(value[..^cut], notify: true);
            return;
        }
        if (c is '\n' or '\r')
        {
            World.Ui.SetFocus(null);
            return;
        }
        if (char.IsControl(c) || !Accepts(c)) return;
        if (CharacterLimit > 0 && value.Length >= CharacterLimit) return;
        SetValue(value + c, notify: true);
    }

    internal void OnFocusChanged(bool focused)
    {
        if (textComponent is not null) textComponent.ShowsCaret = focused;
        if (focused) return;
        var handlers = EditEnded;
        if (handlers is null) return;
        try { handlers(value); }
        catch (Exception e) { World.Log.Exception(e); }
    }

    protected override void OnEnabled() => Refresh();

    protected override void OnDisabled()
    {
        if (World.Ui.Focused == this) World.Ui.SetFocus(null);
    }

    private bool Accepts(char c) => Content switch
    {
        InputFieldContent.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        InputFieldContent.Digits => char.IsAsciiDigit(c),
        _ => true,
    };

    private void SetValue(string? text, bool notify)
    {
        text ??= "";
        if (CharacterLimit > 0 && text.Length > CharacterLimit) text = text[..CharacterLimit];
        if (text == value) return;
        value = text;
        Refresh();
        if (!notify) return;
        var handlers = ValueChanged;
        if (handlers is null) return;
        try { handlers(value); }
        catch (Exception e) { World.Log.Exception(e); }
    }

    private void Refresh()
    {
        if (textComponent is not null) textComponent.Value = value;
        if (Placeholder is not null) Placeholder.Enabled = value.Length == 0;
    }
}
