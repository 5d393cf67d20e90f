using Engine.UI;

namespace Engine.Platform;

/// <summary>A clickable place of the platform overlay: its label and where it lies on the screen, in pixels.</summary>
public readonly record struct OverlayTarget(string Label, Rect ScreenRect, OverlayElementKind Kind);
