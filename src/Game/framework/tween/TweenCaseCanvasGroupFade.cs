/*
 * Fades a UI group from the alpha it has when the case is started to a fixed one, with the base
 * class supplying progress and easing.
 */
using Engine.UI;

namespace Corvel;

/// <summary>Animates the opacity of a UI group.</summary>
public sealed class TweenCaseCanvasGroupFade : TweenCase
{
    private readonly CanvasGroup target;
    private readonly float resultValue;
    private float startValue;

    public TweenCaseCanvasGroupFade(CanvasGroup target, float resultValue)
    {
        this.target = target;
        this.resultValue = resultValue;
        parentObject = target.SceneObject;
    }

    public override TweenCase StartTween()
    {
        // Must be set before the first pass, because Invoke measures each alpha from it.
        startValue = target.Alpha;
        return base.StartTween();
    }

    /// <summary>
    /// From 1 to 0 at eased progress 0.25 this gives 1 + (0 - 1) × 0.25 = 0.75.
    /// </summary>
    public override void Invoke(float deltaTime) => target.Alpha = startValue + (resultValue - startValue) * Interpolate(state);

    public override void DefaultComplete() => target.Alpha = resultValue;

    public override bool Validate() => !target.IsDestroyed && !target.SceneObject.IsDestroyed;
}
