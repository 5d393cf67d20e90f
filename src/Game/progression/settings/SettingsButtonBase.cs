using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>A button of the settings column: it binds its click when created, starts deselected, then sets itself up.</summary>
public abstract class SettingsButtonBase : Component
{
    private Action? onClick;

    public RectTransform? RectTransform { get; private set; }

    public Button? Button { get; private set; }

    public bool IsSelected { get; private set; }

    protected override void OnCreated()
    {
        RectTransform = GetComponent<RectTransform>();
        Button = GetComponent<Button>();
        onClick ??= OnClick;
        if (Button is not null) Button.Clicked += onClick;
        IsSelected = false;
        Deselect();
        Init();
    }

    public abstract void Init();

    public abstract void OnClick();

    public virtual void Select() => IsSelected = true;

    public virtual void Deselect() => IsSelected = false;
}
