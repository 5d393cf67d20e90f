namespace Engine.Rendering;

/// <summary>
/// A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the effect; with
/// <see cref="Cycles"/> above 1 it repeats every <see cref="Interval"/> seconds.
/// </summary>
public sealed record ParticleBurst
{
    public float Time { get; init; }

    public int Count { get; init; } = 10;

    /// <summary>Extra random particles, 0 to this many, on top of <see cref="Count"/>.</summary>
    public int CountVariance { get; init; }

    public int Cycles { get; init; } = 1;

    public float Interval { get; init; } = 0.1f;
}
