/*
 * Plays two scalings back to back as one case, so one set of completion callbacks covers both. The
 * constructor adds the two lengths into the base duration, StartTween reads the starting scale,
 * and Invoke turns progress back into seconds to choose the part and its easing.
 */
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>
/// Scales a transform to a first scale and then to a second one in a single case of linear progress;
/// each part has its own length and easing.
/// </summary>
public sealed class TweenCasePushScale : TweenCase
{
    private readonly Transform target;
    private readonly Vector3 firstScale;
    private readonly Vector3 secondScale;
    private readonly float firstScaleTime;
    private readonly IEasingFunction firstScaleEasing;
    private readonly IEasingFunction secondScaleEasing;
    private Vector3 startValue;

    public TweenCasePushScale(Transform target, Vector3 firstScale, Vector3 secondScale, float firstScaleTime, float secondScaleTime, Ease.Type firstScaleEasing, Ease.Type secondScaleEasing)
    {
        this.target = target;
        this.firstScale = firstScale;
        this.secondScale = secondScale;
        this.firstScaleTime = firstScaleTime;
        this.firstScaleEasing = Ease.GetFunction(firstScaleEasing);
        this.secondScaleEasing = Ease.GetFunction(secondScaleEasing);
        parentObject = target.SceneObject;
        duration = firstScaleTime + secondScaleTime;
    }

    public override TweenCase StartTween()
    {
        startValue = target.LocalScale;
        return base.StartTween();
    }

    public override void Invoke(float deltaTime)
    {
        // With lengths 0.2 and 0.3, progress 0.7 gives 0.35 seconds, which is (0.35 - 0.2) / 0.3 =
        // 0.5 of the second part.
        var elapsed = duration * state;
        if (elapsed <= firstScaleTime)
        {
            // A first part of zero length gets here only while elapsed is 0; the test avoids 0 /
            // 0, which would be NaN.
            var p = firstScaleTime > 0f ? Mathf.Clamp01(elapsed / firstScaleTime) : 0f;
            target.LocalScale = Vector3.Lerp(startValue, firstScale, firstScaleEasing.Interpolate(p));
        }
        else
        {
            // Taken from the current duration, so lengthening it with SetDuration stretches only
            // the second part.
            var secondTime = duration - firstScaleTime;
            // Clamped because progress may pass 1 on the completing pass.
            var p = secondTime > 0f ? Mathf.Clamp01((elapsed - firstScaleTime) / secondTime) : 0f;
            target.LocalScale = Vector3.Lerp(firstScale, secondScale, secondScaleEasing.Interpolate(p));
        }
    }

    public override void DefaultComplete() => target.LocalScale = secondScale;

    public override bool Validate() => !target.SceneObject.IsDestroyed;
}
