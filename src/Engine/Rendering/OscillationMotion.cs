using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A continuous swing of one part while a parameter holds, such as legs that swing while "Movement Speed"
/// is above 0. The offset is added to the part's rest pose: <see cref="Rotation"/> (Euler degrees, about
/// the part's own axes) and <see cref="Position"/> (in the parent's axes), each times the wave.
/// </summary>
public sealed class OscillationMotion
{
    /// <summary>Name of the child part (searched through all descendants); empty for the object itself.</summary>
    public string Part { get; init; } = "";

    /// <summary>Bool, int or float parameter that switches the motion on while its value exceeds <see cref="Threshold"/>; none for always on.</summary>
    public string? Parameter { get; init; }

    public float Threshold { get; init; }

    /// <summary>Multiply the amplitude by the parameter's value (clamped to [0, <see cref="MaxScale"/>]).</summary>
    public bool ScaleByParameter { get; init; }

    public float MaxScale { get; init; } = 2f;

    /// <summary>Float parameter that multiplies the frequency (such as a playback-speed parameter); none for 1.</summary>
    public string? SpeedParameter { get; init; }

    public Vector3 Rotation { get; init; }

    public Vector3 Position { get; init; }

    /// <summary>Cycles per animator second.</summary>
    public float Frequency { get; init; } = 1f;

    /// <summary>Offset into the cycle, in cycles (0.5 for the opposite leg).</summary>
    public float Phase { get; init; }

    public MotionWave Wave { get; init; } = MotionWave.Sine;

    /// <summary>Seconds the motion takes to fade fully in or out when its parameter changes.</summary>
    public float BlendTime { get; init; } = 0.15f;

    /// <summary>Animator layer whose weight scales the motion.</summary>
    public int Layer { get; init; }
}
