namespace Engine.Rendering;

/// <summary>A particle effect simulated by the engine and drawn by the presenter.</summary>
public sealed class ParticleSystem : Component
{
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    public bool IsAlive() => IsPlaying;
}
