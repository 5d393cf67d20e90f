using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Corvel;

/// <summary>
/// The settings page: a panel that slides up from the bottom over a darkened screen, with the sound
/// toggles, the link buttons and the sign-out button. A tap on the darkened part or the close button closes
/// it. Its animations run in unscaled time, so it also works over the pause overlay, where game time stands.
/// </summary>
public sealed class UISettings : UIPage, IUpdatable
{
    public const float HIDDEN_OFFSET_Y = 2000f;
    public const float ANIMATION_DURATION = 0.3f;
    public const float BACKGROUND_ALPHA = 0.3f;

    public Image? backgroundImage;
    public RectTransform? panelRectTransform;
    public RectTransform? contentRectTransform;
    public Button? closeButton;

    public RectTransform? ContentRectTransform => contentRectTransform;

    private Vector2 panelRestPosition;
    private bool restPositionKnown;
    private TweenCase? panelCase;
    private TweenCase? backgroundCase;
    private Action? onClose;
    private Action<PointerEventData>? onBackgroundDown;
    private Action? onShown;
    private Action? onHidden;

    public override void Init()
    {
        onClose ??= OnCloseButtonClicked;
        onBackgroundDown ??= OnBackgroundPointerDown;
        if (closeButton is not null)
        {
            closeButton.Clicked -= onClose;
            closeButton.Clicked += onClose;
        }
        if (backgroundImage is not null)
        {
            var trigger = backgroundImage.GetComponent<EventTrigger>() ?? backgroundImage.SceneObject.AddComponent<EventTrigger>();
            trigger.PointerDown -= onBackgroundDown;
            trigger.PointerDown += onBackgroundDown;
        }
        RememberRestPosition();
    }

    private void RememberRestPosition()
    {
        if (restPositionKnown || panelRectTransform is null) return;
        panelRestPosition = panelRectTransform.AnchoredPosition;
        restPositionKnown = true;
    }

    /// <summary>Gives the panel the height of the content's insets plus its visible rows.</summary>
    public void RecalculatePanelSize()
    {
        if (panelRectTransform is null || contentRectTransform is null) return;
        var height = MathF.Abs(contentRectTransform.SizeDelta.Y);
        var t = contentRectTransform.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            var group = child.GetComponent<SettingsElementsGroup>();
            var visible = group is not null ? group.IsGroupActive() : child.ActiveSelf;
            // An empty group leaves the column as well, so that the rows close up.
            if (group is not null && child.ActiveSelf != visible) child.SetActive(visible);
            if (visible && child.GetComponent<RectTransform>() is { } rect) height += rect.SizeDelta.Y;
        }
        panelRectTransform.SizeDelta = new Vector2(panelRectTransform.SizeDelta.X, height);
    }

    public override void PlayShowAnimation()
    {
        RememberRestPosition();
        RecalculatePanelSize();
        panelCase.KillActive();
        backgroundCase.KillActive();
        if (panelRectTransform is not null)
        {
            panelRectTransform.AnchoredPosition = panelRestPosition - new Vector2(0f, HIDDEN_OFFSET_Y);
            panelCase = panelRectTransform.DOAnchoredPosition(panelRestPosition, ANIMATION_DURATION, unscaledTime: true).SetEasing(Ease.Type.SineOut);
        }
        onShown ??= () => UIController.OnPageOpened(this);
        if (backgroundImage is null)
        {
            onShown();
            return;
        }
        backgroundImage.Color = backgroundImage.Color with { A = 0f };
        backgroundCase = backgroundImage.DOFade(BACKGROUND_ALPHA, ANIMATION_DURATION, unscaledTime: true).OnComplete(onShown);
    }

    public override void PlayHideAnimation()
    {
        panelCase.KillActive();
        backgroundCase.KillActive();
        if (panelRectTransform is not null)
        {
            panelCase = panelRectTransform.DOAnchoredPosition(panelRestPosition - new Vector2(0f, HIDDEN_OFFSET_Y), ANIMATION_DURATION, unscaledTime: true).SetEasing(Ease.Type.SineIn);
        }
        onHidden ??= () => UIController.OnPageClosed(this);
        if (backgroundImage is null)
        {
            onHidden();
            return;
        }
        backgroundCase = backgroundImage.DOFade(0f, ANIMATION_DURATION, unscaledTime: true).OnComplete(onHidden);
    }

    private void OnCloseButtonClicked()
    {
        UISound.PlayButton();
        UIController.HidePage<UISettings>();
    }

    private void OnBackgroundPointerDown(PointerEventData eventData) => UIController.HidePage<UISettings>();

    /// <summary>Escape closes the page, as the close button would (without its sound).</summary>
    void IUpdatable.Update()
    {
        if (AcceptsKeys && World.Input.WasPressed(Key.Escape)) UIController.HidePage<UISettings>();
    }

    public override void Unload()
    {
        panelCase.KillActive();
        backgroundCase.KillActive();
    }
}
