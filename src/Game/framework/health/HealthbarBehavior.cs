/*
 * Draws a bar from two boxes, a background and a fill, and fades them together. Create builds the
 * objects and wires the fields; Show and Hide set the wanted state, and Update moves Alpha towards
 * it frame by frame, with ApplyAlpha carrying it to both renderers. An immediate Hide skips the
 * fade. SetFill works apart from the fade, so the width stays current while the bar is hidden.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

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
    public MeshRenderer? backgroundRenderer;
    public MeshRenderer? fillRenderer;

    private static readonly Color BackgroundColor = new(0.1f, 0.1f, 0.1f, 0.8f);
    private static readonly Color FillColor = new(0.35f, 0.9f, 0.3f, 1f);

    /// <summary>A bar of two flat boxes, <paramref name="height"/> above <paramref name="owner"/>, hidden.</summary>
    public static HealthbarBehavior Create(World world, Transform owner, float height)
    {
        var root = new SceneObject(world, "Healthbar", owner);
        root.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var bar = root.AddComponent<HealthbarBehavior>();
        var back = new SceneObject(world, "Background", root.Transform);
        back.Transform.LocalScale = new Vector3(0.9f, 0.12f, 0.02f);
        bar.backgroundRenderer = back.AddComponent<MeshRenderer>();
        bar.backgroundRenderer.Mesh = MeshKind.Cube;
        bar.backgroundRenderer.Material = new Material(BackgroundColor);
        var fillObject = new SceneObject(world, "Fill", root.Transform);
        // Both boxes are equally deep, so without this shift along Z the smaller fill would lie
        // wholly inside the background.
        fillObject.Transform.LocalPosition = new Vector3(0f, 0f, -0.015f);
        fillObject.Transform.LocalScale = new Vector3(0.86f, 0.08f, 0.02f);
        bar.fill = fillObject.Transform;
        // Must match the X scale above, as SetFill derives the width from it.
        bar.fullWidth = 0.86f;
        bar.fillRenderer = fillObject.AddComponent<MeshRenderer>();
        bar.fillRenderer.Mesh = MeshKind.Cube;
        bar.fillRenderer.Material = new Material(FillColor);
        // Alpha starts at 0, already Update's target for a hidden bar, so Update would return
        // early and leave the renderers as they are.
        bar.ApplyAlpha();
        return bar;
    }

    private void ApplyAlpha()
    {
        var visible = Alpha > 0.001f;
        if (backgroundRenderer is not null)
        {
            backgroundRenderer.Visible = visible;
            backgroundRenderer.Material.Color = BackgroundColor.WithAlpha(BackgroundColor.A * Alpha);
        }
        if (fillRenderer is not null)
        {
            fillRenderer.Visible = visible;
            fillRenderer.Material.Color = FillColor.WithAlpha(Alpha);
        }
    }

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
        if (!immediately) return;
        Alpha = 0f;
        ApplyAlpha();
    }

    public void SetFill(float fraction)
    {
        // NaN is replaced first because Math.Clamp would pass it through.
        Fill = Math.Clamp(float.IsNaN(fraction) ? 0f : fraction, 0f, 1f);
        if (fill is null) return;
        var s = fill.LocalScale;
        fill.LocalScale = new Vector3(Math.Max(Fill * fullWidth, 0.0001f), s.Y, s.Z);
        // Shifts the fill by half the missing width so its left edge stays put: for a unit cube at
        // 0.25 of 0.86, the width is 0.215 and X is -0.3225, leaving the edge at -0.43 as when
        // full.
        fill.LocalPosition = new Vector3(-(1f - Fill) * fullWidth * 0.5f, fill.LocalPosition.Y, fill.LocalPosition.Z);
    }

    public void Update()
    {
        var target = IsShown ? 1f : 0f;
        if (Alpha == target) return;
        Alpha = Mathf.MoveTowards(Alpha, target, World.Time.DeltaTime / FADE_DURATION);
        ApplyAlpha();
    }

    public void LateUpdate()
    {
        if (MainCamera is null || MainCamera.SceneObject.IsDestroyed) return;
        // Copies the camera's rotation instead of aiming at its position, so all bars stay
        // parallel.
        Transform.Rotation = MainCamera.Rotation;
    }
}
