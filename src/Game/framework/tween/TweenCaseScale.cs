/*
 * Scales a transform from the local scale it has when the case is started to a fixed one, each
 * axis following the same eased progress.
 */
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>Animates a transform's local scale.</summary>
public sealed class TweenCaseScale : TweenCase
{
    private readonly Transform target;
    private readonly Vector3 resultValue;
    private Vector3 startValue;

    public TweenCaseScale(Transform target, Vector3 resultValue)
    {
        this.target = target;
        this.resultValue = resultValue;
        parentObject = target.SceneObject;
    }

    public override TweenCase StartTween()
    {
        // Read before registration and again on a restart, so a replay grows or shrinks from the
        // current scale.
        startValue = target.LocalScale;
        return base.StartTween();
    }

    public override void Invoke(float deltaTime) => target.LocalScale = Vector3.Lerp(startValue, resultValue, Interpolate(state));

    public override void DefaultComplete() => target.LocalScale = resultValue;

    /// <summary>
    /// Asked before Invoke on each pass; false ends the case without writing the final scale.
    /// </summary>
    public override bool Validate() => !target.SceneObject.IsDestroyed;
}
