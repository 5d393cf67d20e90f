namespace Engine.UI;

/// <summary>Base of drawn UI elements (images, texts): a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// A tint multiplied into <see cref="Color"/> when drawing, set by a <see cref="Button"/> that targets this
    /// graphic, so that game code keeps full control of <see cref="Color"/>.
    /// </summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>, alpha times <paramref name="groupAlpha"/>.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * groupAlpha };
    }
}
