/*
 * Creates tween cases that change a transform's scale, position or rotation and starts them at
 * once. Overloads that take a single number or Euler angles convert the value and forward it to
 * the vector or quaternion overload. Cases with one duration go through Start, which applies the
 * timing settings and then calls StartTween. The push and ping-pong cases run the same chain
 * without SetDuration, because their times go into the constructor.
 */
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>Animations of a transform's scale, position and rotation; each reads its start value when it starts.</summary>
public static class TransformTweenExtensions
{
    /// <summary>
    /// Uses the number for all three axes, so 2 becomes (2, 2, 2) and a stretched object ends up
    /// uniform.
    /// </summary>
    public static TweenCase DOScale(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        tweenObject.DOScale(new Vector3(resultValue, resultValue, resultValue), time, delay, unscaledTime, updateMethod);

    public static TweenCase DOScale(this Transform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        Start(new TweenCaseScale(tweenObject, resultValue), time, delay, unscaledTime, updateMethod);

    /// <summary>Moves to a world position.</summary>
    public static TweenCase DOMove(this Transform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        Start(new TweenCaseMove(tweenObject, resultValue), time, delay, unscaledTime, updateMethod);

    /// <summary>
    /// As in the other single-duration methods, time comes before delay: DOLocalMoveZ(5f, 0.3f, 1f)
    /// waits one second and then moves for 0.3 seconds.
    /// </summary>
    public static TweenCase DOLocalMoveZ(this Transform tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        Start(new TweenCaseLocalMoveZ(tweenObject, resultValue), time, delay, unscaledTime, updateMethod);

    /// <summary>Rotates to local Euler angles in degrees.</summary>
    public static TweenCase DOLocalRotate(this Transform tweenObject, Vector3 resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        tweenObject.DOLocalRotate(Mathf.Euler(resultValue), time, delay, unscaledTime, updateMethod);

    /// <summary>
    /// The Euler overload ends here too. A quaternion stores an orientation and not a count of
    /// turns, so a target of 370 degrees about one axis describes the same pose as 10.
    /// </summary>
    public static TweenCase DOLocalRotate(this Transform tweenObject, Quaternion resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        Start(new TweenCaseLocalRotate(tweenObject, resultValue), time, delay, unscaledTime, updateMethod);

    /// <summary>Scales to <paramref name="firstScale"/>, then to <paramref name="secondScale"/>, as one case.</summary>
    public static TweenCase DOPushScale(this Transform tweenObject, Vector3 firstScale, Vector3 secondScale, float firstScaleTime, float secondScaleTime, Ease.Type firstScaleEasing = Ease.Type.Linear, Ease.Type secondScaleEasing = Ease.Type.Linear, float delay = 0f, bool unscaledTime = false, UpdateMethod tweenType = UpdateMethod.Update) =>
        new TweenCasePushScale(tweenObject, firstScale, secondScale, firstScaleTime, secondScaleTime, firstScaleEasing, secondScaleEasing)
            .SetDelay(delay)
            .SetUnscaledMode(unscaledTime)
            .SetUpdateMethod(tweenType)
            .StartTween();

    /// <summary>
    /// Both scales come first, then both times. All four are plain floats, so a swapped pair still
    /// compiles. A call with 1.2 and 1 forwards (1.2, 1.2, 1.2) and (1, 1, 1).
    /// </summary>
    public static TweenCase DOPushScale(this Transform tweenObject, float firstScale, float secondScale, float firstScaleTime, float secondScaleTime, Ease.Type firstScaleEasing = Ease.Type.Linear, Ease.Type secondScaleEasing = Ease.Type.Linear, float delay = 0f, bool unscaledTime = false, UpdateMethod tweenType = UpdateMethod.Update) =>
        tweenObject.DOPushScale(new Vector3(firstScale, firstScale, firstScale), new Vector3(secondScale, secondScale, secondScale), firstScaleTime, secondScaleTime, firstScaleEasing, secondScaleEasing, delay, unscaledTime, tweenType);

    /// <summary>Pulses the uniform scale between two values every <paramref name="time"/> seconds until killed.</summary>
    public static TweenCase DOPingPongScale(this Transform tweenObject, float minValue, float maxValue, float time, Ease.Type positiveScaleEasing = Ease.Type.Linear, Ease.Type negativeScaleEasing = Ease.Type.Linear, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        new TweenCasePingPongScale(tweenObject, minValue, maxValue, time, positiveScaleEasing, negativeScaleEasing)
            .SetDelay(delay)
            .SetUnscaledMode(unscaledTime)
            .SetUpdateMethod(updateMethod)
            .StartTween();

    /// <summary>
    /// Also used by the material animations. StartTween has to come last: it registers the case,
    /// and Tween picks the scheduler from the case's update method. Tween reads that method again
    /// when the case is marked for killing, so changing it after the start would direct the removal
    /// to a scheduler that does not hold the case.
    /// </summary>
    internal static TweenCase Start(TweenCase tween, float time, float delay, bool unscaledTime, UpdateMethod updateMethod) =>
        tween
            .SetDelay(delay)
            .SetDuration(time)
            .SetUnscaledMode(unscaledTime)
            .SetUpdateMethod(updateMethod)
            .StartTween();
}
