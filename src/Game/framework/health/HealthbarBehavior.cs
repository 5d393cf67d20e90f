using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>
/// The bar above a character: its fill is current / max health; it fades in and out over 0.3 s and turns to
/// face the main camera every frame.
/// </summary>
public sealed class HealthbarBehavior : Component, IUpdatable, ILateUpdatable
{
    public const float FADE_DURATION = 0.3f;

    /// <summary>The point the bar faces; the game scene sets it to its camera.</summary>
    public static Transform? MainCamera { get; set; }

    public Transform? fill;
    public float fullWidth = 1f;

    public bool IsShown { get; private set; }

    public float Alpha { get; private set; }

    public float Fill { get; private set; } = 1f;

    public void Show()
    {
        IsShown = true;
    }

    public void Hide(bool immediately)
    {
        IsShown = false;
        if (immediately) Alpha = 0f;
    }

    public void SetFill(float fraction)
    {
        Fill = Math.Clamp(float.IsNaN(fraction) ? 0f : fraction, 0f, 1f);
        if (fill is null) return;
        var s = fill.LocalScale;
        fill.LocalScale = new Vector3(Math.Max(Fill * fullWidth, 0.0001f), s.Y, s.Z);
        fill.LocalPosition = new Vector3(-(1f - Fill) * fullWidth * 0.5f, fill.LocalPosition.Y, fill.LocalPosition.Z);
    }

    public void Update()
    {
        var target = IsShown ? 1f : 0f;
        if (Alpha == target) return;
        Alpha = Mathf.MoveTowards(Alpha, target, World.Time.DeltaTime / FADE_DURATION);
    }

    public void LateUpdate()
    {
        if (MainCamera is null || MainCamera.SceneObject.IsDestroyed) return;
        Transform.Rotation = MainCamera.Rotation;
    }
}
