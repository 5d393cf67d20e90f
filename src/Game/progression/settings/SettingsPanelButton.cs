/*
 * Binds to the Button on its own object when created, so that a click asks UIController for the
 * settings page and then plays the button sound; without a Button nothing is bound.
 */
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>The gear button that opens the settings page.</summary>
public sealed class SettingsPanelButton : Component
{
    private Action? onClick;

    public Button? Button { get; private set; }

    protected override void OnCreated()
    {
        Button = GetComponent<Button>();
        onClick ??= OnClick;
        if (Button is not null) Button.Clicked += onClick;
    }

    private void OnClick()
    {
        UIController.ShowPage<UISettings>();
        UISound.PlayButton();
    }
}
