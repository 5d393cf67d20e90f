namespace Engine.UI;

/// <summary>A rectangle filled with a colour, or with a named sprite tinted by the colour.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>Name of a sprite known to the presenter, or null for a plain rectangle.</summary>
    public string? Sprite { get; set; }

    /// <summary>Part of the image shown, from the left edge: 0 shows nothing, 1 all (health and progress bars).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>Keep a sprite square-proportioned inside a rectangle of another shape.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius of a plain rectangle, in reference units (0 for sharp corners).</summary>
    public float Rounded { get; set; }

    /// <summary>When set, a plain rectangle blends from <see cref="Graphic.Color"/> at the top to this colour at the bottom.</summary>
    public Color? GradientBottom { get; set; }
}
