/*
 * Turns a transform from the local rotation it has when the case is started to a fixed one,
 * blending the two quaternions by eased progress on each running pass.
 */
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>Animates a transform's local rotation along the shorter arc.</summary>
public sealed class TweenCaseLocalRotate : TweenCase
{
    private readonly Transform target;
    private readonly Quaternion resultValue;
    private Quaternion startValue;

    public TweenCaseLocalRotate(Transform target, Quaternion resultValue)
    {
        this.target = target;
        this.resultValue = resultValue;
        parentObject = target.SceneObject;
    }

    public override TweenCase StartTween()
    {
        // A restart comes through here too, so it turns from the rotation current at that moment.
        startValue = target.LocalRotation;
        return base.StartTween();
    }

    // Normalised lerp without clamping, so overshooting easings overshoot.
    public override void Invoke(float deltaTime) => target.LocalRotation = Quaternion.Lerp(startValue, resultValue, Interpolate(state));

    /// <summary>
    /// Progress can pass 1 on the last step, as 0.9 + 0.2 = 1.1, so the exact rotation is written
    /// after Invoke.
    /// </summary>
    public override void DefaultComplete() => target.LocalRotation = resultValue;

    public override bool Validate() => !target.SceneObject.IsDestroyed;
}
