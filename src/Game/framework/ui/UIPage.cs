using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>
/// One full-screen page on its own canvas. The page manager shows and hides it; the page plays its own
/// animations and reports back through <see cref="UIController.OnPageOpened"/> and <see cref="UIController.OnPageClosed"/>.
/// </summary>
public abstract class UIPage : Component
{
    public bool isPageDisplayed;
    public Canvas? canvas;
    public GraphicRaycaster? graphicRaycaster;
    public string defaultName = "";

    public bool IsPageDisplayed => isPageDisplayed;

    /// <summary>Finds the page's canvas and input receiver on its own object.</summary>
    public void CacheComponents()
    {
        canvas ??= GetComponent<Canvas>();
        graphicRaycaster ??= GetComponent<GraphicRaycaster>();
        defaultName = Name;
    }

    public virtual void Init() { }

    public virtual void PlayShowAnimation() => UIController.OnPageOpened(this);

    public virtual void PlayHideAnimation() => UIController.OnPageClosed(this);

    public virtual void Unload() { }

    private long shownAtFrame = -1;

    /// <summary>Whether a key press may act on the page: it is shown, takes input, and was not opened this frame.</summary>
    protected bool AcceptsKeys => isPageDisplayed && graphicRaycaster is not { Enabled: false } && World.Time.FrameCount > shownAtFrame;

    public void EnableCanvas()
    {
        if (!isPageDisplayed) shownAtFrame = World.Time.FrameCount;
        isPageDisplayed = true;
        if (canvas is not null) canvas.Enabled = true;
    }

    public void DisableCanvas()
    {
        isPageDisplayed = false;
        if (canvas is not null) canvas.Enabled = false;
    }

    public void SetInputEnabled(bool value)
    {
        if (graphicRaycaster is not null) graphicRaycaster.Enabled = value;
    }
}
