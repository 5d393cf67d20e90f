/*
 * Moves a transform from the world position it has when the case is started to a fixed one,
 * following the eased progress kept by the base class.
 */
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>Animates a transform's world position.</summary>
public sealed class TweenCaseMove : TweenCase
{
    private readonly Transform target;
    private readonly Vector3 resultValue;
    private Vector3 startValue;

    public TweenCaseMove(Transform target, Vector3 resultValue)
    {
        this.target = target;
        this.resultValue = resultValue;
        parentObject = target.SceneObject;
    }

    public override TweenCase StartTween()
    {
        startValue = target.Position;
        return base.StartTween();
    }

    /// <summary>
    /// This Lerp does not clamp its amount: from X 0 to 10, an eased 1.1 writes 11, so overshooting
    /// easings work.
    /// </summary>
    public override void Invoke(float deltaTime) => target.Position = Vector3.Lerp(startValue, resultValue, Interpolate(state));

    public override void DefaultComplete() => target.Position = resultValue;

    public override bool Validate() => !target.SceneObject.IsDestroyed;
}
