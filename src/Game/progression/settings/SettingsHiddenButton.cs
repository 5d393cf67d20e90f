namespace Corvel;

/// <summary>A legal-document button that this game does not show: it hides itself and cannot be used.</summary>
public abstract class SettingsHiddenButton : SettingsButtonBase
{
    public override void Init()
    {
        if (Button is not null) Button.Interactable = false;
        SceneObject.SetActive(false);
    }

    public override void OnClick() { }
}
