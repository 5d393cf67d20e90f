using System.Runtime.CompilerServices;
using Engine;

namespace Corvel;

/// <summary>An easing that evaluates a curve handed over directly.</summary>
public sealed class AnimationCurveEasingFunction(AnimationCurve curve) : IEasingFunction
{
    // One easing per curve, shared by every case that eases along it, for as long as the curve lives.
    private static readonly ConditionalWeakTable<AnimationCurve, AnimationCurveEasingFunction> shared = new();

    public AnimationCurve Curve { get; } = curve;

    /// <summary>The easing along <paramref name="curve"/>, made the first time it is asked for.</summary>
    public static AnimationCurveEasingFunction For(AnimationCurve curve) =>
        shared.GetValue(curve, static c => new AnimationCurveEasingFunction(c));

    public float Interpolate(float p) => Curve.Evaluate(p);
}
