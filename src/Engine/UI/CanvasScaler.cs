using System.Numerics;

namespace Engine.UI;

/// <summary>Scales a canvas from its reference resolution to the screen, blending width and height matching.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 matches the screen width, 1 the height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; }
}
