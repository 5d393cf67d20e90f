using Engine.UI;

namespace Corvel;

/// <summary>The in-level overlay: the live money counter, the pause button and the drag area that steers the squad.</summary>
public sealed class UIGame : UIPage
{
    public RectTransform? safeAreaRectTransform;
    public CurrencyUIPanelSimple? coinsPanel;
    public InputHandler? inputHandler;
    public Button? pauseButton;

    private Action? onPause;

    public InputHandler? InputHandler => inputHandler;

    public override void Init()
    {
        inputHandler ??= SceneObject.GetComponentInChildren<InputHandler>(includeInactive: true);
        coinsPanel?.Init();
        coinsPanel?.Disable();
        if (safeAreaRectTransform is not null) SafeArea.FitToSafeArea(safeAreaRectTransform);
        onPause ??= GamePause.Pause;
        if (pauseButton is not null)
        {
            pauseButton.Clicked -= onPause;
            pauseButton.Clicked += onPause;
        }
    }

    public override void PlayShowAnimation()
    {
        if (coinsPanel is not null)
        {
            coinsPanel.Redraw();
            coinsPanel.Activate();
        }
        UILevelNumberText.Show();
        UIController.OnPageOpened(this);
    }

    public override void PlayHideAnimation()
    {
        coinsPanel?.Disable();
        UILevelNumberText.Hide();
        UIController.OnPageClosed(this);
    }
}
