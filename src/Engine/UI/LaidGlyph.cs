namespace Engine.UI;

/// <summary>
/// One positioned character or inline sprite of a <see cref="TextLayout"/>: <see cref="Codepoint"/> is -1 for a
/// sprite; <see cref="X"/> is measured from the start of its line; sizes are in pixels; <see cref="Color"/>
/// is the colour tag in force, or null.
/// </summary>
public readonly record struct LaidGlyph(int Codepoint, string? Sprite, float X, float Advance, float Size, Color? Color)
{
    public bool IsSprite => Codepoint < 0;
}
