namespace Engine.UI;

public enum TextRunKind
{
    /// <summary>Characters <see cref="TextRun.Start"/> .. Start + Length of the source string.</summary>
    Characters,

    /// <summary>An inline sprite named <see cref="TextRun.SpriteName"/>.</summary>
    Sprite,
}

/// <summary>
/// A stretch of rich text with one style. <see cref="Color"/> null means the text's own colour; the size is
/// <see cref="Size"/> (or the text's font size when null) times <see cref="SizeScale"/>.
/// </summary>
public readonly record struct TextRun(TextRunKind Kind, int Start, int Length, string? SpriteName, Color? Color, float? Size, float SizeScale = 1f)
{
    public float EffectiveSize(float baseSize) => (Size ?? baseSize) * SizeScale;
}
