namespace Corvel;

/// <summary>Calls its callback with itself on every pass; the callback ends the wait by completing the case.</summary>
public sealed class TweenCaseCondition(Action<TweenCase> callback) : TweenCase
{
    public override void Invoke(float deltaTime) => callback(this);

    public override void DefaultComplete() { }

    public override bool Validate() => true;
}
