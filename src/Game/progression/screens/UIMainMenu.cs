using Engine.UI;

namespace Corvel;

/// <summary>The main menu: tap anywhere to play.</summary>
public sealed class UIMainMenu : UIPage, Engine.IUpdatable
{
    public const float STORE_BUTTON_RIGHT_OFFSET_X = 300f;

    public Button? playButton;
    public RectTransform? tapToPlayRect;

    private Action? onPlay;

    public override void Init()
    {
        onPlay ??= OnPlayPressed;
        if (playButton is not null)
        {
            playButton.Clicked -= onPlay;
            playButton.Clicked += onPlay;
        }
    }

    private void OnPlayPressed()
    {
        if (!isPageDisplayed) return;
        GameController.StartLevel();
    }

    public override void PlayShowAnimation()
    {
        if (tapToPlayRect is not null) tapToPlayRect.SceneObject.SetActive(true);
        UIController.OnPageOpened(this);
    }

    public override void PlayHideAnimation()
    {
        if (tapToPlayRect is not null) tapToPlayRect.SceneObject.SetActive(false);
        UIController.OnPageClosed(this);
    }

    /// <summary>Enter or Space presses the page's button, as a click would.</summary>
    public void Update()
    {
        if (!AcceptsKeys || playButton is null) return;
        var input = World.Input;
        if (input.WasPressed(Engine.Input.Key.Enter) || input.WasPressed(Engine.Input.Key.Space)) playButton.Click();
    }
}
