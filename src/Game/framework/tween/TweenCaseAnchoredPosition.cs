/*
 * Moves a UI rectangle from the anchored position it has when the case is started to a fixed one,
 * writing an eased point on each running pass and the exact end point on completion.
 */
using System.Numerics;
using Engine.UI;

namespace Corvel;

/// <summary>Animates a UI rectangle's anchored position.</summary>
public sealed class TweenCaseAnchoredPosition : TweenCase
{
    private readonly RectTransform target;
    private readonly Vector2 resultValue;
    private Vector2 startValue;

    public TweenCaseAnchoredPosition(RectTransform target, Vector2 resultValue)
    {
        this.target = target;
        this.resultValue = resultValue;
        parentObject = target.SceneObject;
    }

    public override TweenCase StartTween()
    {
        // Read at the start, before any delay has run, and again on a restart, which comes back
        // through this method.
        startValue = target.AnchoredPosition;
        return base.StartTween();
    }

    public override void Invoke(float deltaTime) => target.AnchoredPosition = Vector2.Lerp(startValue, resultValue, Interpolate(state));

    public override void DefaultComplete() => target.AnchoredPosition = resultValue;

    public override bool Validate() => !target.IsDestroyed && !target.SceneObject.IsDestroyed;
}
