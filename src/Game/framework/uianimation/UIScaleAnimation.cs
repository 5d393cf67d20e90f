/*
 * Pops an element in or out by tweening its LocalScale in two legs, first to a multiplier and then
 * to 1 or 0. Show and Hide first pass Check, then end the previous tween, and then either set the
 * final scale or start a new tween. That tween is kept so that Stop or the next call can end it.
 */
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>The pop-in / pop-out of one element: overshoot to a multiplier, then settle at 1 (or at 0 when hiding).</summary>
public sealed class UIScaleAnimation
{
    public const string NULL_TRANSFORM_MESSAGE = "Transform value cannot be null. Please ensure it is assigned in the Inspector or passed through the constructor.";

    private readonly Transform? transform;
    private TweenCase? scaleTweenCase;

    public UIScaleAnimation(Transform? transform) => this.transform = transform;

    public UIScaleAnimation(SceneObject? sceneObject) : this(sceneObject?.Transform)
    {
    }

    public UIScaleAnimation(Component? component) : this(component?.Transform)
    {
    }

    public Transform? Transform => transform;

    public TweenCase? ScaleTweenCase => scaleTweenCase;

    public void Show(float scaleMultiplier = 1.1f, float duration = 0.5f, float delay = 0f, bool immediately = false, Action? onCompleted = null)
    {
        if (!Check(onCompleted)) return;
        scaleTweenCase.KillActive();
        if (immediately)
        {
            transform!.LocalScale = Vector3.One;
            onCompleted?.Invoke();
            return;
        }
        // Zeroed before the tween starts, so the element stays unseen through any delay.
        transform!.LocalScale = Vector3.Zero;
        // With the defaults the scale grows to 1.1 in 0.32 s and settles at 1 in 0.18 s.
        scaleTweenCase = transform.DOPushScale(scaleMultiplier, 1f, 0.64f * duration, 0.36f * duration, Ease.Type.CubicOut, Ease.Type.CubicIn, delay);
        if (onCompleted is not null) scaleTweenCase.OnComplete(onCompleted);
    }

    public void Hide(float scaleMultiplier = 1.1f, float duration = 0.5f, float delay = 0f, bool immediately = false, Action? onCompleted = null)
    {
        if (!Check(onCompleted)) return;
        scaleTweenCase.KillActive();
        if (immediately)
        {
            transform!.LocalScale = Vector3.Zero;
            onCompleted?.Invoke();
            return;
        }
        // The legs swap lengths: 0.18 s up to 1.1, then 0.32 s down to 0. No start scale is set,
        // so hiding goes on from the present one.
        scaleTweenCase = transform!.DOPushScale(scaleMultiplier, 0f, 0.36f * duration, 0.64f * duration, Ease.Type.CubicOut, Ease.Type.CubicIn, delay);
        if (onCompleted is not null) scaleTweenCase.OnComplete(onCompleted);
    }

    public void Stop() => scaleTweenCase.KillActive();

    /// <summary>
    /// Returns false when there is no transform, after logging the error and running the callback,
    /// so the caller must only return and not call it again.
    /// </summary>
    private bool Check(Action? onCompleted)
    {
        if (transform is not null) return true;
        Tween.instance?.World.Log.Error(NULL_TRANSFORM_MESSAGE);
        onCompleted?.Invoke();
        return false;
    }
}
