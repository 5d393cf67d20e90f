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
        var reference = ReferenceResolution;
        var match = MatchWidthOrHeight;
        // Asked many times a frame (every label placed, every layout): the last answer is kept with what it came from.
        if (kept && keptWidth == screenWidth && keptHeight == screenHeight && Bits.Same(keptReference.X, reference.X)
            && Bits.Same(keptReference.Y, reference.Y) && Bits.Same(keptMatch, match))
        {
            return keptFactor;
        }
        keptFactor = Compute(screenWidth, screenHeight, reference, match);
        keptWidth = screenWidth;
        keptHeight = screenHeight;
        keptReference = reference;
        keptMatch = match;
        kept = true;
        return keptFactor;
    }

    private bool kept;
    private int keptWidth, keptHeight;
    private Vector2 keptReference;
    private float keptMatch, keptFactor;

    private static float Compute(int screenWidth, int screenHeight, Vector2 reference, float matchWidthOrHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0f || reference.Y <= 0f) return 1f;
        var logWidth = MathF.Log2(screenWidth / reference.X);
        var logHeight = MathF.Log2(screenHeight / reference.Y);
        var match = Mathf.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
