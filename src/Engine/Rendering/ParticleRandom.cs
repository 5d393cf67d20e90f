/*
 * Supplies the random numbers for particle effects; everything derives from NextUInt, which
 * advances the single state word, so equal seeds and equal call order give equal results.
 */
namespace Engine.Rendering;

/// <summary>A small allocation-free generator (xorshift) that each effect seeds from the world's generator.</summary>
internal struct ParticleRandom
{
    private uint state;

    /// <summary>
    /// A zero state would yield zero for ever, so that seed is replaced.
    /// </summary>
    public ParticleRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            var l = v.LengthSquared();
            // Retries points outside the sphere, and those too near the centre to normalise
            // reliably.
            if (l <= 1f && l > 1e-8f) return v;
        }
    }

    public System.Numerics.Vector3 OnUnitSphere() => System.Numerics.Vector3.Normalize(InsideUnitSphere());
}
