using System.Numerics;

namespace Engine.UI;

/// <summary>Scales a canvas from its reference resolution to the screen, blending width and height matching.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 matches the screen width, 1 the height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>
    /// Screen pixels per reference unit: the width ratio and the height ratio blended by
    /// <see cref="MatchWidthOrHeight"/> in log2 space, so that halfway between 2× and 0.5× is 1×.
    /// </summary>
    public float GetScaleFactor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return 1f;
        var logWidth = MathF.Log2(screenWidth / ReferenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / ReferenceResolution.Y);
        var match = Mathf.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
