using Engine.UI;

namespace Corvel;

/// <summary>Animates the alpha of a graphic's colour, leaving its red, green and blue as they are each pass.</summary>
public sealed class TweenCaseGraphicFade : TweenCase
{
    private readonly Graphic target;
    private readonly float resultValue;
    private float startValue;

    public TweenCaseGraphicFade(Graphic target, float resultValue)
    {
        this.target = target;
        this.resultValue = resultValue;
        parentObject = target.SceneObject;
    }

    public override TweenCase StartTween()
    {
        startValue = target.Color.A;
        return base.StartTween();
    }

    public override void Invoke(float deltaTime) => target.Color = target.Color.WithAlpha(startValue + (resultValue - startValue) * Interpolate(state));

    public override void DefaultComplete() => target.Color = target.Color.WithAlpha(resultValue);

    public override bool Validate() => !target.IsDestroyed && !target.SceneObject.IsDestroyed;
}
