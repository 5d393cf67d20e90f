namespace Engine.UI;

/// <summary>Where content sits inside a rectangle: a row (top, middle, bottom) and a column (left, center, right).</summary>
public enum Alignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
