/*
 * Holds the current curtain panel and forwards transitions to it. Init picks or builds the panel
 * and leaves it switched off; Show switches it on before animating, and Hide switches it off once
 * its animation ends. Without a panel both run the completion at once, so a waiting transition
 * still goes on.
 */
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>The transition curtain over every page; the page manager hands it its panel when it starts.</summary>
public static class Overlay
{
    public const string TEMP_OVERLAY_NAME = "[TEMP OVERLAY]";
    public const int UI_LAYER = 5;
    public const int SORTING_ORDER = 999;

    private static IOverlayPanel? overlayPanel;

    public static IOverlayPanel? Panel => overlayPanel;

    /// <summary>Takes the first child of the page manager that carries a panel, or makes a fading one.</summary>
    public static void Init(UIController pageManager)
    {
        overlayPanel = null;
        var children = pageManager.Transform.Children;
        // Looks at direct children only, and the first panel in child order wins; one nested
        // deeper is not found.
        for (var i = 0; i < children.Count && overlayPanel is null; i++)
        {
            var components = children[i].SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is IOverlayPanel panel)
                {
                    overlayPanel = panel;
                    break;
                }
            }
        }
        overlayPanel ??= CreateTemporaryPanel(pageManager.World, pageManager.Transform);
        overlayPanel.Init();
        overlayPanel.SetState(false);
        overlayPanel.SetLoadingState(false);
    }

    private static FadeOverlayPanel CreateTemporaryPanel(World world, Transform parent)
    {
        var o = new SceneObject(world, TEMP_OVERLAY_NAME, parent) { Layer = UI_LAYER };
        // Stays inactive until all its components are in place. No CanvasGroup is added here, as
        // the panel's own Init does that.
        o.SetActive(false);
        o.AddComponent<Canvas>().SortOrder = SORTING_ORDER;
        o.AddComponent<CanvasScaler>();
        o.AddComponent<RectTransform>().Stretch();
        o.AddComponent<GraphicRaycaster>();
        var image = o.AddComponent<Image>();
        image.Color = new Color(0.04f, 0.05f, 0.1f, 1f);
        var panel = o.AddComponent<FadeOverlayPanel>();
        o.SetActive(true);
        return panel;
    }

    public static void Show(float duration, Action? onCompleted, bool showLoadingAnimation = false)
    {
        var panel = overlayPanel;
        if (panel is null)
        {
            onCompleted?.Invoke();
            return;
        }
        panel.SetState(true);
        if (showLoadingAnimation) panel.SetLoadingState(true);
        panel.Show(duration, onCompleted);
    }

    public static void Hide(float duration, Action? onCompleted)
    {
        var panel = overlayPanel;
        if (panel is null)
        {
            onCompleted?.Invoke();
            return;
        }
        // The callback keeps the panel it animated, even if Clear or Init changes the field
        // meanwhile. Switching off comes before the caller's completion, so a Show started from
        // there is not undone.
        panel.Hide(duration, () =>
        {
            panel.SetState(false);
            panel.SetLoadingState(false);
            onCompleted?.Invoke();
        });
    }

    public static void Clear()
    {
        overlayPanel?.Clear();
        overlayPanel = null;
    }
}
