namespace Engine;

/// <summary>The one shared random generator; seeded, so a run with the same seed repeats exactly.</summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(random))]
    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)random.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max) (max exclusive), or min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public bool Chance(float probability) => Value < probability;

    /// <summary>A point inside the unit sphere.</summary>
    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
