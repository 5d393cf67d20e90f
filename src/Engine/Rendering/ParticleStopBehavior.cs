namespace Engine.Rendering;

/// <summary>What <see cref="ParticleSystem.Stop(ParticleStopBehavior)"/> does with particles already alive.</summary>
public enum ParticleStopBehavior
{
    /// <summary>No new particles; those alive live out their lifetime.</summary>
    StopEmitting = 0,

    /// <summary>No new particles, and those alive are removed at once.</summary>
    StopEmittingAndClear = 1,
}
