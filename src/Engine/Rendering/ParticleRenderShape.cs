namespace Engine.Rendering;

/// <summary>How the presenter draws each particle.</summary>
public enum ParticleRenderShape
{
    /// <summary>A camera-facing square.</summary>
    Billboard = 0,

    /// <summary>A small cube, turned by the particle's rotation.</summary>
    Cube = 1,

    /// <summary>A low-poly sphere.</summary>
    Sphere = 2,

    /// <summary>A thin streak stretched along the particle's velocity.</summary>
    Spark = 3,
}
