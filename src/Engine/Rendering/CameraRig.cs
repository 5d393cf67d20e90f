using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A follow camera: it keeps <see cref="FollowOffset"/> from its <see cref="Target"/> and looks at the
/// target plus <see cref="TrackedObjectOffset"/>, smoothing both with the damping times. It drives the
/// <see cref="Camera"/> on its own object (added when missing). <see cref="BlendTo"/> moves to a new
/// framing over a time.
/// </summary>
public sealed class CameraRig : Component, ILateUpdatable
{
    private Transform? target;
    private Vector3 followOffset = new(0f, 20f, -20f);
    private Vector3 trackedObjectOffset;
    private float fieldOfView = 40f;
    private Vector3 lookPoint;
    private bool snapPending = true;

    private bool blending;
    private float blendElapsed;
    private float blendDuration;
    private Vector3 fromFollow, toFollow, fromTracked, toTracked;
    private float fromFov, toFov;

    /// <summary>The camera this rig moves.</summary>
    public Camera Camera { get; private set; } = null!;

    /// <summary>What the camera follows; assigning a new target places the camera without smoothing on the next late phase.</summary>
    public Transform? Target
    {
        get => target;
        set
        {
            if (target == value) return;
            target = value;
            snapPending = true;
        }
    }

    /// <summary>Camera position relative to the target, in world axes. Setting it ends a running blend.</summary>
    public Vector3 FollowOffset
    {
        get => followOffset;
        set { blending = false; followOffset = value; }
    }

    /// <summary>Point looked at, relative to the target. Setting it ends a running blend.</summary>
    public Vector3 TrackedObjectOffset
    {
        get => trackedObjectOffset;
        set { blending = false; trackedObjectOffset = value; }
    }

    /// <summary>Vertical field of view in degrees given to the camera. Setting it ends a running blend.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set { blending = false; fieldOfView = value; }
    }

    /// <summary>Seconds the position takes to close about two thirds of the way to where it should be; 0 follows rigidly.</summary>
    public float PositionDamping { get; set; } = 0.15f;

    /// <summary>The same for the point looked at.</summary>
    public float LookDamping { get; set; } = 0.1f;

    /// <summary>
    /// The window shape the framing is authored for (width / height). Wider windows bring the camera nearer and
    /// lower and narrow its view a little, so the road keeps a sensible share of the width while the target
    /// stays in the lower part of the screen and the road ahead stays in view; narrower ones keep the authored framing.
    /// </summary>
    public float DesignAspect { get; set; } = 9f / 16f;

    /// <summary>The window shape at which the wide adjustment is complete (it goes on, gently, a little beyond).</summary>
    public float WideAspect { get; set; } = 16f / 9f;

    /// <summary>At <see cref="WideAspect"/>: the share of the follow offset's horizontal distance kept.</summary>
    public float WideDistanceScale { get; set; } = 0.75f;

    /// <summary>At <see cref="WideAspect"/>: the share of the follow offset's height kept.</summary>
    public float WideHeightScale { get; set; } = 0.6f;

    /// <summary>At <see cref="WideAspect"/>: the share of the tracked offset kept (a nearer look point keeps the target clear of the bottom of the screen).</summary>
    public float WideLookScale { get; set; } = 0.75f;

    /// <summary>At <see cref="WideAspect"/>: the share of the field of view kept.</summary>
    public float WideFieldOfViewScale { get; set; } = 0.92f;

    /// <summary>Run on unscaled time (keeps moving while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public bool IsBlending => blending;

    /// <summary>The point the camera currently looks at, in world space.</summary>
    public Vector3 LookPoint => lookPoint;

    /// <summary>Moves smoothly (ease in and out) to a new framing over <paramref name="duration"/> seconds; 0 or less switches at once.</summary>
    public void BlendTo(Vector3 newFollowOffset, Vector3 newTrackedObjectOffset, float newFieldOfView, float duration)
    {
        if (!(duration > 0f))
        {
            FollowOffset = newFollowOffset;
            TrackedObjectOffset = newTrackedObjectOffset;
            FieldOfView = newFieldOfView;
            return;
        }
        fromFollow = followOffset;
        fromTracked = trackedObjectOffset;
        fromFov = fieldOfView;
        toFollow = newFollowOffset;
        toTracked = newTrackedObjectOffset;
        toFov = newFieldOfView;
        blendElapsed = 0f;
        blendDuration = duration;
        blending = true;
    }

    /// <summary>Places the camera where it should be now, without smoothing.</summary>
    public void SnapToTarget()
    {
        snapPending = false;
        var wide = Wideness();
        Camera.FieldOfView = FramedFieldOfView(wide);
        if (target is null || target.SceneObject.IsDestroyed) return;
        var anchor = target.Position;
        lookPoint = anchor + FramedTrackedOffset(wide);
        var position = anchor + FramedFollowOffset(wide);
        Transform.SetPositionAndRotation(position, Orientation.LookRotation(lookPoint - position));
    }

    public void LateUpdate()
    {
        var dt = UseUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        if (blending) AdvanceBlend(dt);

        if (snapPending)
        {
            SnapToTarget();
            return;
        }

        var wide = Wideness();
        Camera.FieldOfView = FramedFieldOfView(wide);
        if (target is null || target.SceneObject.IsDestroyed) return;

        var anchor = target.Position;
        var position = Damp(Transform.Position, anchor + FramedFollowOffset(wide), PositionDamping, dt);
        lookPoint = Damp(lookPoint, anchor + FramedTrackedOffset(wide), LookDamping, dt);
        Transform.SetPositionAndRotation(position, Orientation.LookRotation(lookPoint - position));
    }

    protected override void OnCreated()
    {
        Camera = GetComponent<Camera>() ?? AddComponent<Camera>();
        Camera.FieldOfView = fieldOfView;
    }

    /// <summary>0 at <see cref="DesignAspect"/> or narrower, 1 at <see cref="WideAspect"/>, at most 1.2 beyond it.</summary>
    private float Wideness()
    {
        var aspect = World.Display.Aspect;
        var span = WideAspect - DesignAspect;
        if (!(aspect > DesignAspect) || !(span > 0f)) return 0f;
        return MathF.Min((aspect - DesignAspect) / span, 1.2f);
    }

    private Vector3 FramedFollowOffset(float wide)
    {
        if (wide <= 0f) return followOffset;
        var horizontal = 1f + (WideDistanceScale - 1f) * wide;
        var height = 1f + (WideHeightScale - 1f) * wide;
        return new Vector3(followOffset.X * horizontal, followOffset.Y * height, followOffset.Z * horizontal);
    }

    private Vector3 FramedTrackedOffset(float wide) => wide <= 0f ? trackedObjectOffset : trackedObjectOffset * (1f + (WideLookScale - 1f) * wide);

    private float FramedFieldOfView(float wide) => wide <= 0f ? fieldOfView : fieldOfView * (1f + (WideFieldOfViewScale - 1f) * wide);

    private void AdvanceBlend(float dt)
    {
        blendElapsed += dt;
        var t = Mathf.Clamp01(blendElapsed / blendDuration);
        var s = t * t * (3f - 2f * t);
        followOffset = Vector3.Lerp(fromFollow, toFollow, s);
        trackedObjectOffset = Vector3.Lerp(fromTracked, toTracked, s);
        fieldOfView = Mathf.LerpUnclamped(fromFov, toFov, s);
        if (t >= 1f) blending = false;
    }

    private static Vector3 Damp(Vector3 current, Vector3 goal, float damping, float dt)
    {
        if (damping <= 0f) return goal;
        var k = 1f - MathF.Exp(-dt / damping);
        return Vector3.Lerp(current, goal, k);
    }
}
