namespace Engine.Rendering;

/// <summary>How particle colours combine with what is behind them.</summary>
public enum ParticleBlendMode
{
    /// <summary>Ordinary transparency.</summary>
    Alpha = 0,

    /// <summary>Colours add up (glows, sparks, fire).</summary>
    Additive = 1,
}
