using Engine.UI;

namespace Engine.Platform;

public enum OverlayElementKind
{
    /// <summary>A filled, rounded rectangle.</summary>
    Panel,

    /// <summary>One line (or a few wrapped lines) of text.</summary>
    Label,

    /// <summary>A clickable button with a label.</summary>
    Button,

    /// <summary>A one-line text field that takes the keyboard once clicked.</summary>
    TextField,

    /// <summary>A block of wrapped reading text that scrolls when dragged.</summary>
    TextBlock,
}

/// <summary>How a button or panel looks: the colours of the game's own screens.</summary>
public enum OverlayStyle
{
    Primary,
    Secondary,
    Danger,
    Quiet,
    Selected,
}

/// <summary>
/// One element of a platform screen. Bounds are in the screen's own units (origin at its top-left, Y down);
/// the overlay scales the whole screen to fit the window. Changed only on the main thread.
/// </summary>
public sealed class OverlayElement
{
    internal OverlayElement(OverlayElementKind kind, Rect bounds, string text)
    {
        Kind = kind;
        Bounds = bounds;
        Text = text;
    }

    public OverlayElementKind Kind { get; }

    public Rect Bounds { get; set; }

    public string Text { get; set; }

    /// <summary>Text size in screen units.</summary>
    public float FontSize { get; set; } = 40f;

    public Color Color { get; set; } = Color.White;

    public OverlayStyle Style { get; set; } = OverlayStyle.Primary;

    /// <summary>Centred text when true, else left-aligned.</summary>
    public bool Centered { get; set; } = true;

    public bool Visible { get; set; } = true;

    /// <summary>A button that can be pressed (drawn dimmed when false).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Runs on the main thread when the button is clicked.</summary>
    public Action? OnClick { get; set; }

    /// <summary>For a text field: runs when Enter is pressed in it.</summary>
    public Action? OnSubmit { get; set; }

    /// <summary>For a text field: runs when typing is refused because the field is full.</summary>
    public Action? OnLimitReached { get; set; }

    /// <summary>For a text field: the shown hint while it is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>For a text field: how many characters it takes; more typing is refused.</summary>
    public int MaxLength { get; set; } = 256;

    /// <summary>For a text block: how far its text is scrolled up, in screen units.</summary>
    public float Scroll { get; set; }

    /// <summary>Set by the presenter for a text block: how tall its wrapped text is, in screen units.</summary>
    public float ContentHeight { get; set; }

    public bool IsClickable => Visible && Enabled && (Kind == OverlayElementKind.Button || Kind == OverlayElementKind.TextField);
}
