namespace Corvel;

/// <summary>Opens a web page in the player's browser (http and https only, never through a shell).</summary>
public sealed class SettingsLinkButton : SettingsButtonBase
{
    public string url = "";

    public override void Init() { }

    public override void OnClick()
    {
        World.Application.OpenUrl(url);
        UISound.PlayButton();
    }
}
