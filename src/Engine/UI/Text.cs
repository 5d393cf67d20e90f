namespace Engine.UI;

/// <summary>A label. Supports a rich-text subset: &lt;sprite name=X&gt;, &lt;color=#RRGGBB&gt;, &lt;size=N&gt;.</summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 36f;
}
