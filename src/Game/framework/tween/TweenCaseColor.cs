using Engine;

namespace Corvel;

/// <summary>Hands every eased colour between two colours to a callback; the exact result on completion.</summary>
public sealed class TweenCaseColor(Color startValue, Color resultValue, Action<Color> callback) : TweenCase
{
    public override void Invoke(float deltaTime) => callback(Color.LerpUnclamped(startValue, resultValue, Interpolate(state)));

    public override void DefaultComplete() => callback(resultValue);

    public override bool Validate() => true;
}
