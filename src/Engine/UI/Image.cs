namespace Engine.UI;

/// <summary>A rectangle filled with a colour, or with a named sprite tinted by the colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>Name of a sprite known to the presenter, or null for a plain rectangle.</summary>
    public string? Sprite { get; set; }
}
