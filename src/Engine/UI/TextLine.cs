namespace Engine.UI;

/// <summary>A line of a <see cref="TextLayout"/>: glyphs <see cref="Start"/> .. <see cref="End"/> (exclusive), its width without trailing spaces, its largest glyph size and its height.</summary>
public readonly record struct TextLine(int Start, int End, float Width, float MaxSize, float Height);
