using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvel;

/// <summary>
/// A text that hangs at a point of the 3D world: a label of the shared "World Labels" canvas that follows its
/// object's position on screen every frame, grows and shrinks a little with the distance, and hides with its
/// object or when the point is behind the camera.
/// </summary>
public sealed class WorldLabel : Component, ILateUpdatable
{
    public const float REFERENCE_DISTANCE = 14f;

    /// <summary>Window height at which <see cref="fontSize"/> is in screen pixels (that of the UI's reference layout).</summary>
    public const float REFERENCE_HEIGHT = 1920f;

    /// <summary>Field of view at which a label at <see cref="REFERENCE_DISTANCE"/> shows at <see cref="fontSize"/>.</summary>
    public const float REFERENCE_FIELD_OF_VIEW = 40f;

    // Screen heights per world unit at the reference distance and view: labels scale with their objects, so a
    // label keeps its size beside what it names in any window shape and under any camera framing.
    private static readonly float ReferenceHeightsPerWorldUnit = 1f / (2f * REFERENCE_DISTANCE * MathF.Tan(REFERENCE_FIELD_OF_VIEW * 0.5f * Mathf.Deg2Rad));

    private static float HeightsPerWorldUnit(Camera camera, float distance) =>
        1f / (2f * distance * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad));

    private WorldLabelCanvas? host;

    private string text = "";
    private Color color = Color.White;
    private Text? label;

    /// <summary>Font size in reference units at <see cref="REFERENCE_DISTANCE"/> from the camera.</summary>
    public float fontSize = 64f;

    public float minScale = 0.55f;
    public float maxScale = 1.6f;

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            if (label is not null) label.Value = text;
        }
    }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            if (label is not null) label.Color = value;
        }
    }

    /// <summary>Whether the label is on screen this frame.</summary>
    public bool IsShown => label is { IsActiveAndEnabled: true };

    /// <summary>The label's UI text (created when the label is first enabled).</summary>
    public Text? Label => label;

    protected override void OnEnabled()
    {
        EnsureLabel();
        if (label is null || host is null) return;
        host.LabelShown();
        label.SceneObject.SetActive(true);
        Place();
    }

    protected override void OnDisabled()
    {
        if (label is not { IsDestroyed: false }) return;
        label.SceneObject.SetActive(false);
        if (host is { IsDestroyed: false }) host.LabelHidden();
    }

    protected override void OnDestroyed()
    {
        if (label is { IsDestroyed: false }) label.SceneObject.Destroy();
        label = null;
    }

    public void LateUpdate() => Place();

    private void Place()
    {
        if (label is null || label.IsDestroyed) return;
        var camera = World.Graphics.ActiveCamera;
        if (camera is null)
        {
            label.Enabled = false;
            return;
        }
        var screen = camera.WorldToScreenPoint(Transform.Position);
        if (screen.Z <= 0.1f)
        {
            label.Enabled = false;
            return;
        }
        label.Enabled = true;
        var scale = host?.Canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f) scale = 1f;
        var height = World.Display.Height;
        var rect = label.RectTransform;
        if (rect is not null) rect.AnchoredPosition = new Vector2(screen.X / scale, (height - screen.Y) / scale);
        label.FontSize = fontSize * Math.Clamp(HeightsPerWorldUnit(camera, screen.Z) / ReferenceHeightsPerWorldUnit, minScale, maxScale) * (height / REFERENCE_HEIGHT) / scale;
    }

    private void EnsureLabel()
    {
        if (label is { IsDestroyed: false } && host is { IsDestroyed: false }) return;
        if (label is { IsDestroyed: false }) label.SceneObject.Destroy();
        host = WorldLabelCanvas.For(World);
        var obj = new SceneObject(World, "Label " + Name, host.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        rect.SizeDelta = new Vector2(400f, 120f);
        label = obj.AddComponent<Text>();
        label.RaycastTarget = false;
        label.RichText = false;
        label.WordWrap = false;
        label.Bold = true;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.85f);
        label.OutlineWidth = 3f;
        label.Value = text;
        label.Color = color;
    }
}
