using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>One named effect of the particle service: its template and, once initialised, its pool.</summary>
public sealed class Particle
{
    public const string POOL_PREFIX = "Particle_";

    public string particleName;
    public Template? particlePrefab;

    /// <summary>Instances made when the pool is created, so the first plays take warm objects.</summary>
    public int preloadCount = 1;

    private bool specialBehaviour;
    private Pool? particlePool;
    private bool isInitialized;

    public Particle(string particleName, Template? particlePrefab)
    {
        this.particleName = particleName;
        this.particlePrefab = particlePrefab;
    }

    /// <summary>Whether the template carries a <see cref="ParticleBehaviour"/>.</summary>
    public bool SpecialBehaviour => specialBehaviour;

    public Pool? ParticlePool => particlePool;

    public bool IsInitialized => isInitialized;

    /// <summary>Creates the pool "Particle_" + name (once) and learns what the template carries.</summary>
    public void Init(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (isInitialized) return;
        if (string.IsNullOrEmpty(particleName))
        {
            world.Log.Error("[Particles]: Particle name can't be empty!");
            return;
        }
        if (particlePrefab is null)
        {
            world.Log.Error("[Particles]: Prefab isn't linked for " + particleName + " particle");
            return;
        }

        var poolName = POOL_PREFIX + particleName;
        particlePool = PoolManager.HasPool(poolName) && PoolManager.GetPoolByName(poolName) is Pool existing
            ? existing
            : new Pool(world, particlePrefab, poolName);
        particlePool.CreatePoolObjects(Math.Max(1, preloadCount));

        var probe = particlePool.pooledObjects.Count > 0 ? particlePool.pooledObjects[0] : null;
        specialBehaviour = probe?.GetComponent<ParticleBehaviour>() is not null;
        if (probe?.GetComponent<ParticleSystem>() is null)
        {
            world.Log.Error("[Particles]: Particle (" + particleName + ") prefab doesn't contain a ParticleSystem component!");
        }
        isInitialized = true;
    }

    public ParticleCase? Play(float delay = 0f) => ParticlesController.PlayParticle(this, delay);

    /// <summary>Forgets the pool (the pool registry is emptied separately).</summary>
    internal void Unload()
    {
        particlePool = null;
        isInitialized = false;
    }
}
