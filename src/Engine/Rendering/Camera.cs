using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z) with its up (+Y). The presenter draws
/// with the enabled camera of highest <see cref="Depth"/> (<see cref="GraphicsState.ActiveCamera"/>).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees, kept within [1, 179].</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsNaN(value) ? fieldOfView : Math.Clamp(value, 1f, 179f);
    }

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.53f, 0.74f, 0.92f);

    public float Depth { get; set; }

    private float fieldOfView = 60f;

    /// <summary>World-to-view matrix (row vectors, left-handed: view +Z points into the screen).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var position = t.Position;
            if (viewOf == t && viewChangeCount == t.ChangeCount) return view;
            view = Matrix4x4.CreateLookAtLeftHanded(position, position + t.Forward, t.Up);
            viewOf = t;
            viewChangeCount = t.ChangeCount;
            return view;
        }
    }

    /// <summary>View-to-clip matrix for a screen of the given aspect (width / height), depth in [0, 1].</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var near = Near;
        var far = Far;
        if (!projectionKept || !Bits.Same(projectionFieldOfView, fieldOfView) || !Bits.Same(projectionAspect, aspect) || !Bits.Same(projectionNear, near) || !Bits.Same(projectionFar, far))
        {
            projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * Mathf.Deg2Rad, aspect > 0f ? aspect : 1f, MathF.Max(near, 1e-4f), MathF.Max(far, near + 1e-3f));
            projectionKept = true;
            projectionFieldOfView = fieldOfView;
            projectionAspect = aspect;
            projectionNear = near;
            projectionFar = far;
        }
        return projection;
    }

    // Both matrices are asked for many times a frame (every label placed on screen): each is kept until what it is
    // worked out from changes.
    private Matrix4x4 view;
    private Transform? viewOf;
    private int viewChangeCount;
    private Matrix4x4 projection;
    private bool projectionKept;
    private float projectionFieldOfView, projectionAspect, projectionNear, projectionFar;

    /// <summary>
    /// Where a world point appears: X and Y in [0, 1] across the screen from the bottom-left, Z the distance
    /// in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var display = World.Display;
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(display.Aspect));
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>Where a world point appears in screen pixels (origin top-left, Y down); Z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var display = World.Display;
        return new Vector3(v.X * display.Width, (1f - v.Y) * display.Height, v.Z);
    }

    protected override void OnEnabled() => World.Graphics.Add(this);

    protected override void OnDisabled() => World.Graphics.Remove(this);
}
