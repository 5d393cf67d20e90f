namespace Corvel;

/// <summary>A case without a target: it only waits out its duration and runs its completion callbacks.</summary>
public sealed class TweenCaseDefault : TweenCase
{
    public override void Invoke(float deltaTime) { }

    public override void DefaultComplete() { }

    public override bool Validate() => true;
}
