/*
 * Drives a repeating scale pulse from its own clock instead of the base class's progress. Invoke
 * adds the pass time to elapsed, wraps it into one period and picks the rising or falling half.
 * Each half uses its own easing from the constructor, not the inherited one.
 */
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>
/// Pulses a transform's uniform scale until killed: each period of <c>time</c> seconds it rises from the
/// minimum to the maximum during the first half and falls back during the second.
/// </summary>
public sealed class TweenCasePingPongScale : TweenCase
{
    private readonly Transform target;
    private readonly float minValue;
    private readonly float maxValue;
    private readonly float time;
    private readonly IEasingFunction positiveScaleEasing;
    private readonly IEasingFunction negativeScaleEasing;
    private float elapsed;

    public TweenCasePingPongScale(Transform target, float minValue, float maxValue, float time, Ease.Type positiveScaleEasing, Ease.Type negativeScaleEasing)
    {
        this.target = target;
        this.minValue = minValue;
        this.maxValue = maxValue;
        this.time = time;
        this.positiveScaleEasing = Ease.GetFunction(positiveScaleEasing);
        this.negativeScaleEasing = Ease.GetFunction(negativeScaleEasing);
        parentObject = target.SceneObject;
        // Keeps the base progress near 0, so that it does not complete the pulse.
        duration = float.MaxValue;
    }

    public override void Invoke(float deltaTime)
    {
        if (time <= 0f)
        {
            SetScale(minValue);
            return;
        }
        elapsed += deltaTime;
        // The remainder is kept so the rhythm does not drift: with a period of 2, 2.3 becomes 0.3.
        if (elapsed >= time) elapsed %= time;
        var half = time * 0.5f;
        if (elapsed < half)
        {
            SetScale(minValue + (maxValue - minValue) * positiveScaleEasing.Interpolate(elapsed / half));
        }
        else
        {
            // With scales 1 to 2, a period of 2 and elapsed 1.5, the fall is half done: linear
            // easing gives 2 - 0.5 = 1.5.
            SetScale(maxValue + (minValue - maxValue) * negativeScaleEasing.Interpolate((elapsed - half) / half));
        }
    }

    public override void DefaultComplete() => SetScale(minValue);

    /// <summary>
    /// The base restart resets only state, so the pulse's own clock is cleared here.
    /// </summary>
    protected override void OnRestart() => elapsed = 0f;

    public override bool Validate() => !target.SceneObject.IsDestroyed;

    private void SetScale(float value) => target.LocalScale = new Vector3(value, value, value);
}
