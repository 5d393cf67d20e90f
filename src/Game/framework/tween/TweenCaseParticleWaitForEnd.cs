/*
 * Waits for a particle effect by polling it on each running pass.
 */
using Engine.Rendering;

namespace Corvel;

/// <summary>Completes once the particle effect is no longer alive.</summary>
public sealed class TweenCaseParticleWaitForEnd : TweenCase
{
    private readonly ParticleSystem target;

    public TweenCaseParticleWaitForEnd(ParticleSystem target)
    {
        this.target = target;
        parentObject = target.SceneObject;
        // Keeps progress from ending the wait: a step of 0.016 / float.MaxValue is practically 0.
        duration = float.MaxValue;
    }

    public override void Invoke(float deltaTime)
    {
        // The scheduler tests completion after Invoke, so the callbacks run in this same pass.
        if (!target.IsAlive()) Complete();
    }

    public override void DefaultComplete() { }

    public override bool Validate() => !target.IsDestroyed && !target.SceneObject.IsDestroyed;
}
