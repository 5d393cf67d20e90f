using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A one-shot motion of one part when a trigger fires: the offset (<see cref="Rotation"/>, <see cref="Position"/>)
/// times <see cref="Curve"/> over <see cref="Duration"/> animator seconds, for example a recoil kick on
/// "Impact" or a fall backwards on "Dying". A trigger that fires again restarts it.
/// </summary>
public sealed class TriggerMotion
{
    public required string Trigger { get; init; }

    public string Part { get; init; } = "";

    public Vector3 Rotation { get; init; }

    public Vector3 Position { get; init; }

    public float Duration { get; init; } = 0.25f;

    public MotionCurve Curve { get; init; } = MotionCurve.Kick;

    /// <summary>When above 0, the offset also shakes back and forth this many times per second (a chest that shakes).</summary>
    public float ShakeFrequency { get; init; }

    /// <summary>Keep the end of the curve after the motion ends (a body that stays down) until the animator is rebound.</summary>
    public bool Hold { get; init; }

    public int Layer { get; init; }
}
