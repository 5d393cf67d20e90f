/*
 * Builds a message overlay in code and makes it available under a fixed template name. Register
 * stores Build as the factory; Build then creates a root canvas with two children, a message panel
 * and a loading panel, and hands their parts to a SystemMessage component on the root. The root
 * stays inactive until those references are set and is switched on as the last step.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>The template of the system message overlay: a toast near the bottom and a full-screen loading panel.</summary>
public static class SystemMessageTemplate
{
    public const string NAME = "UI/SystemMessage";

    /// <summary>
    /// The Contains check lets this run again on the same library: the template registered first
    /// stays in place.
    /// </summary>
    public static void Register(TemplateLibrary templates)
    {
        if (!templates.Contains(NAME)) templates.Register(new Template(NAME, Build));
    }

    private static SceneObject Build(World world, Transform? parent)
    {
        var root = new SceneObject(world, "System Message", parent);
        // Switched off while the tree is put together, so nothing under it is active before
        // SystemMessage has its references.
        root.SetActive(false);
        root.AddComponent<Canvas>().SortOrder = 2000;
        var scaler = root.AddComponent<CanvasScaler>();
        Stretch(root.AddComponent<RectTransform>());
        root.AddComponent<GraphicRaycaster>();
        root.AddComponent<UICanvasFit>();

        var panel = new SceneObject(world, "Message Panel", root.Transform);
        var panelRect = panel.AddComponent<RectTransform>();
        // Both anchors sit at the bottom centre of the root and the pivot is the panel's middle.
        // With an offset of 300 and a height of 180, the panel covers 210 to 390 units above the
        // bottom edge.
        panelRect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f));
        panelRect.AnchoredPosition = new Vector2(0f, 300f);
        panelRect.SizeDelta = new Vector2(940f, 180f);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color(0.08f, 0.1f, 0.18f, 0.94f);
        panelImage.Rounded = 50f;
        // The background ignores pointer hits; the Button sits on the text child, which is
        // stretched over the same area.
        panelImage.RaycastTarget = false;

        var text = new SceneObject(world, "Message Text", panel.Transform);
        Stretch(text.AddComponent<RectTransform>());
        var messageText = text.AddComponent<Text>();
        messageText.FontSize = 48f;
        messageText.Color = Color.White;
        var tap = text.AddComponent<Button>();
        tap.ColorTint = false;

        var loading = new SceneObject(world, "Loading Panel", root.Transform);
        Stretch(loading.AddComponent<RectTransform>());
        var shade = loading.AddComponent<Image>();
        shade.Color = new Color(0.02f, 0.03f, 0.08f, 0.8f);

        var icon = new SceneObject(world, "Loading Icon", loading.Transform);
        var iconRect = icon.AddComponent<RectTransform>();
        iconRect.AnchoredPosition = new Vector2(0f, 60f);
        iconRect.SizeDelta = new Vector2(180f, 180f);
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = "spinner";
        iconImage.Color = new Color(1f, 0.82f, 0.25f);
        iconImage.RaycastTarget = false;

        var status = new SceneObject(world, "Loading Status", loading.Transform);
        var statusRect = status.AddComponent<RectTransform>();
        statusRect.AnchoredPosition = new Vector2(0f, -120f);
        statusRect.SizeDelta = new Vector2(900f, 100f);
        var statusText = status.AddComponent<Text>();
        statusText.FontSize = 50f;
        statusText.Color = Color.White;
        statusText.RaycastTarget = false;

        // Added after both panels exist, because its fields point into them. A part that is
        // replaced above must be assigned again here.
        var message = root.AddComponent<SystemMessage>();
        message.messagePanelRectTransform = panelRect;
        message.messageText = messageText;
        message.loadingPanelObject = loading;
        message.loadingStatusText = statusText;
        message.loadingIconRectTransform = iconRect;
        message.canvasScaler = scaler;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Anchors in opposite corners with zero size delta and offset make the rectangle match its
    /// parent and follow it when the parent is resized.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
