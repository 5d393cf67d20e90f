using Engine;

namespace Corvel;

/// <summary>An easing that evaluates a curve handed over directly.</summary>
public sealed class AnimationCurveEasingFunction(AnimationCurve curve) : IEasingFunction
{
    public AnimationCurve Curve { get; } = curve;

    public float Interpolate(float p) => Curve.Evaluate(p);
}
