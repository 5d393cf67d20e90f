using Engine.UI;

namespace Corvel;

/// <summary>
/// The in-level overlay: the live money counter, the pause button and the drag area that steers the squad. The
/// big level title greets the level and then leaves the road ahead clear; a small level tag under the pause
/// button keeps the number in view.
/// </summary>
public sealed class UIGame : UIPage
{
    /// <summary>Seconds the big level title stays once play starts.</summary>
    public const float LEVEL_TITLE_TIME = 1.2f;

    public Text? levelTag;
    private TweenCase? titleCase;
    private Action? hideTitle;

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
        if (levelTag is not null && UILevelNumberText.Instance?.levelNumberText is { } title) levelTag.Value = title.Value;
        titleCase.KillActive();
        hideTitle ??= static () => UILevelNumberText.Hide();
        titleCase = Tween.DelayedCall(LEVEL_TITLE_TIME, hideTitle);
        UIController.OnPageOpened(this);
    }

    public override void PlayHideAnimation()
    {
        coinsPanel?.Disable();
        titleCase.KillActive();
        UILevelNumberText.Hide();
        UIController.OnPageClosed(this);
    }
}
