/*
 * Copies a target's position plus an offset to the object on each update, and the base class then
 * draws the label at that place on the screen. Activate with a target starts the following and the
 * growth from zero scale; it leaves the text alone, which is set separately. A destroyed target
 * ends the following, and the label stays where it last was.
 */
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>A label that follows a target at an offset every frame, growing in when it starts.</summary>
public sealed class FollowingTextBehavior : FloatingTextBaseBehavior, IUpdatable
{
    public float scaleTime = 0.25f;
    public AnimationCurve? scaleAnimationCurve;
    public Vector3 defaultScale = Vector3.One;
    public Transform? followTransform;
    public Vector3 followOffset;

    private TweenCase? scaleTween;

    protected override void OnCreated()
    {
        if (LabelTransform is { } label) defaultScale = label.LocalScale;
    }

    public void Activate(Transform target, Vector3 offset)
    {
        followTransform = target;
        followOffset = offset;
        Transform.Position = target.Position + offset;
        var label = LabelTransform;
        if (label is null) return;
        // An earlier growth still running would overwrite the zero scale set next.
        scaleTween.KillActive();
        label.LocalScale = Vector3.Zero;
        scaleTween = label.DOScale(defaultScale, scaleTime);
        if (scaleAnimationCurve is not null) scaleTween.SetCurveEasing(scaleAnimationCurve);
    }

    void IUpdatable.Update()
    {
        if (followTransform is null) return;
        if (followTransform.SceneObject.IsDestroyed)
        {
            followTransform = null;
            return;
        }
        Transform.Position = followTransform.Position + followOffset;
    }

    public void Unload()
    {
        followTransform = null;
        scaleTween.KillActive();
    }
}
