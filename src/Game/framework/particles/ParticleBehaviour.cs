using Engine;

namespace Corvel;

/// <summary>Optional part of an effect's template that hears when an instance starts and when it is switched off.</summary>
public abstract class ParticleBehaviour : Component
{
    public abstract void OnParticleActivated();

    public abstract void OnParticleDisabled();
}
