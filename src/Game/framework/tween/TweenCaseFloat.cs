namespace Corvel;

/// <summary>Hands every eased value between two floats to a callback; the exact result on completion.</summary>
public sealed class TweenCaseFloat(float startValue, float resultValue, Action<float> callback) : TweenCase
{
    public override void Invoke(float deltaTime) => callback(startValue + (resultValue - startValue) * Interpolate(state));

    public override void DefaultComplete() => callback(resultValue);

    public override bool Validate() => true;
}
