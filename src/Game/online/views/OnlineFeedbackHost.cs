using System.Numerics;
using Engine;
using Engine.UI;

namespace Brisko.Online;

/// <summary>
/// The box that shows an online feedback message: a dark rounded strip one fifth up from the bottom of the
/// screen, over every page. A new message replaces the one shown and restarts its time.
/// </summary>
public sealed class OnlineFeedbackHost : Component
{
    public const int SORTING_ORDER = 6000;
    public const float DISPLAY_SECONDS = 1.2f;

    public CanvasGroup? group;
    public Text? label;
    public Routine? routine;

    /// <summary>The message on screen, or none once it has faded.</summary>
    public string? CurrentMessage => group is { Alpha: > 0f } ? label?.Value : null;

    public void Show(string text)
    {
        routine?.Stop();
        routine = StartRoutine(Display(text));
    }

    private IEnumerator<object?> Display(string text)
    {
        if (label is not null) label.Value = text;
        if (group is not null) group.Alpha = 1f;
        yield return Wait.UnscaledSeconds(DISPLAY_SECONDS);
        if (group is not null) group.Alpha = 0f;
        routine = null;
    }

    internal static OnlineFeedbackHost Create(World world)
    {
        var root = new SceneObject(world, OnlineFeedback.HOST_OBJECT_NAME);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SORTING_ORDER;
        canvas.OverrideSorting = true;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<GraphicRaycaster>();

        var message = new SceneObject(world, "Message", root.Transform);
        var rect = message.AddComponent<RectTransform>();
        var anchor = new Vector2(0.5f, 0.2f);
        rect.SetAnchors(anchor, anchor, new Vector2(0.5f, 0.5f));
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(760f, 90f);
        var box = message.AddComponent<Image>();
        box.Color = new Color(0f, 0f, 0f, 0.82f);
        box.Rounded = 45f;
        // A faded message must not catch the taps meant for the page below it.
        box.RaycastTarget = false;
        var group = message.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;

        var textObject = new SceneObject(world, "Text", message.Transform);
        var textRect = textObject.AddComponent<RectTransform>();
        textRect.Stretch();
        textRect.SizeDelta = new Vector2(-40f, 0f);
        var label = textObject.AddComponent<Text>();
        label.FontSize = 36f;
        label.AutoSize = true;
        label.MinFontSize = 22f;
        label.Alignment = Alignment.MiddleCenter;
        label.Color = Color.White;
        label.RaycastTarget = false;

        var host = root.AddComponent<OnlineFeedbackHost>();
        host.group = group;
        host.label = label;
        root.DontDestroyOnLoad();
        root.SetActive(true);
        return host;
    }
}
