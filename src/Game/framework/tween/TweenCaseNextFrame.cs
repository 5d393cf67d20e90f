namespace Corvel;

/// <summary>Completes itself on the pass at which its counter runs out, so its callbacks run in that pass.</summary>
public sealed class TweenCaseNextFrame(int framesCount) : TweenCase
{
    private readonly int framesTotal = framesCount;
    private int framesLeft = framesCount;

    public override void Invoke(float deltaTime)
    {
        framesLeft--;
        if (framesLeft <= 0) Complete();
    }

    public override void DefaultComplete() { }

    protected override void OnRestart() => framesLeft = framesTotal;

    public override bool Validate() => true;
}
