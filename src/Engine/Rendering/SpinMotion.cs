using System.Numerics;

namespace Engine.Rendering;

/// <summary>A part that turns without end about its own <see cref="Axis"/>, such as a rolling log driven by "Rolling Speed".</summary>
public sealed class SpinMotion
{
    public string Part { get; init; } = "";

    public Vector3 Axis { get; init; } = Vector3.UnitX;

    /// <summary>Degrees per animator second at a parameter value of 1.</summary>
    public float DegreesPerSecond { get; init; } = 90f;

    /// <summary>Float parameter that multiplies the speed; none for a constant speed.</summary>
    public string? Parameter { get; init; }

    public int Layer { get; init; }
}
