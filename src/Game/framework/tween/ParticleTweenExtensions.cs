using Engine.Rendering;

namespace Corvel;

/// <summary>Waits on particle effects.</summary>
public static class ParticleTweenExtensions
{
    /// <summary>A case that completes (running its callbacks) once the effect is no longer alive.</summary>
    public static TweenCase WaitForEnd(this ParticleSystem tweenObject, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        new TweenCaseParticleWaitForEnd(tweenObject)
            .SetDelay(delay)
            .SetUnscaledMode(unscaledTime)
            .SetUpdateMethod(updateMethod)
            .StartTween();
}
