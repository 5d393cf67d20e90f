/*
 * Blends one colour property of a material from its value when the case is started to a fixed
 * colour, with an optional scene object deciding how long the case may live.
 */
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>Animates a colour property of a material; the case ends quietly once the owner object is destroyed.</summary>
public sealed class TweenCaseMaterialColor : TweenCase
{
    private readonly Material target;
    private readonly int propertyId;
    private readonly Color resultValue;
    private Color startValue;

    public TweenCaseMaterialColor(Material target, int propertyId, Color resultValue, SceneObject? owner)
    {
        this.target = target;
        this.propertyId = propertyId;
        this.resultValue = resultValue;
        // The owner is passed in rather than taken from the material; with null, Validate is true
        // on every pass.
        parentObject = owner;
    }

    public override TweenCase StartTween()
    {
        startValue = target.GetColor(propertyId);
        return base.StartTween();
    }

    /// <summary>
    /// The blend is not clamped, so an easing that returns more than 1 carries the colour past the
    /// result until DefaultComplete sets it.
    /// </summary>
    public override void Invoke(float deltaTime) => target.SetColor(propertyId, Color.LerpUnclamped(startValue, resultValue, Interpolate(state)));

    public override void DefaultComplete() => target.SetColor(propertyId, resultValue);

    public override bool Validate() => parentObject is null || !parentObject.IsDestroyed;
}
