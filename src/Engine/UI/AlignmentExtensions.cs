namespace Engine.UI;

public static class AlignmentExtensions
{
    /// <summary>0 for left, 0.5 for center, 1 for right.</summary>
    public static float Horizontal(this Alignment a) => ((int)a % 3) * 0.5f;

    /// <summary>0 for top, 0.5 for middle, 1 for bottom (a fraction of the free space measured downwards).</summary>
    public static float VerticalFromTop(this Alignment a) => ((int)a / 3) * 0.5f;
}
