using Engine.UI;

namespace Engine.Platform;

/// <summary>
/// One screen of the platform's own UI (a sign-in page, a payment sheet): a card of fixed size in its own
/// units with elements on it, drawn above the game and scaled to fit the window. Build it on any thread,
/// show and change it on the main thread (<see cref="PlatformOverlay.Post"/>).
/// </summary>
public sealed class OverlayScreen(string name, float width, float height)
{
    private readonly List<OverlayElement> elements = new();

    /// <summary>What the screen is, for tests and the bot ("sign-in", "legal", "payment").</summary>
    public string Name { get; } = name;

    public float Width { get; } = width;

    public float Height { get; } = height;

    public IReadOnlyList<OverlayElement> Elements => elements;

    /// <summary>The text field that takes typed characters, if any.</summary>
    public OverlayElement? Focused { get; set; }

    public OverlayElement AddPanel(Rect bounds, OverlayStyle style) =>
        Add(new OverlayElement(OverlayElementKind.Panel, bounds, "") { Style = style });

    public OverlayElement AddLabel(Rect bounds, string text, float fontSize, Color color, bool centered = true) =>
        Add(new OverlayElement(OverlayElementKind.Label, bounds, text) { FontSize = fontSize, Color = color, Centered = centered });

    public OverlayElement AddButton(Rect bounds, string label, OverlayStyle style, Action onClick, float fontSize = 44f) =>
        Add(new OverlayElement(OverlayElementKind.Button, bounds, label) { Style = style, OnClick = onClick, FontSize = fontSize });

    public OverlayElement AddTextField(Rect bounds, string placeholder, int maxLength, float fontSize = 42f) =>
        Add(new OverlayElement(OverlayElementKind.TextField, bounds, "") { Placeholder = placeholder, MaxLength = maxLength, FontSize = fontSize, Centered = false });

    public OverlayElement AddTextBlock(Rect bounds, string text, float fontSize, Color color) =>
        Add(new OverlayElement(OverlayElementKind.TextBlock, bounds, text) { FontSize = fontSize, Color = color, Centered = false });

    private OverlayElement Add(OverlayElement e)
    {
        elements.Add(e);
        return e;
    }
}
