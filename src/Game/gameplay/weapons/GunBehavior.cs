using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// A gun: fires pooled bullets from its muzzle, in a random fan when its data has a spread. Guns with the same
/// bullet template share one pool.
/// </summary>
public sealed class GunBehavior : Component
{
    public const string BULLET_POOL_PREFIX = "PlayerBullet_";
    public const int PREWARMED_BULLETS = 384;

    public Transform? shootPointTransform;
    public Template? bulletTemplate;
    public bool magnetBullets;
    public ParticleSystem? muzzleParticle;

    private static int poolsGeneration;

    private PoolGeneric<BulletBehavior>? bulletPool;
    private Template? namedTemplate;
    private string? bulletPoolName;
    private int bulletPoolGeneration;

    public GunData? GunData { get; set; }

    public float BulletRange { get; private set; } = 10f;

    protected override void OnCreated()
    {
        bulletTemplate ??= World.Templates.Find(BulletModels.BULLET);
        EnsurePool();
    }

    /// <summary>
    /// Makes sure the gun fires from the live bullet pool of its bullet (made with its bullets if there is none yet).
    /// The catalogue calls it as it hands a gun out, so a gun kept from the last level finds the new pool while the
    /// level is built rather than at its first shot.
    /// </summary>
    public void EnsurePool()
    {
        // A pool taken down with the last level is not this gun's any more.
        if (bulletPool is not null && bulletPoolGeneration == poolsGeneration) return;
        bulletPool = null;
        if (bulletTemplate is null) return;
        bulletPoolGeneration = poolsGeneration;
        // A gun kept from the last level asks for the new pool at its first shot: by a name made once.
        if (!ReferenceEquals(namedTemplate, bulletTemplate))
        {
            namedTemplate = bulletTemplate;
            bulletPoolName = BULLET_POOL_PREFIX + bulletTemplate.Name;
        }
        bulletPool = PoolOf(World, bulletTemplate, bulletPoolName!);
    }

    // Made up front, while the level is built, so a growing squad's fire does not instantiate bullets mid-fight.
    private static PoolGeneric<BulletBehavior> PoolOf(World world, Template template, string name)
    {
        if (PoolManager.HasPool(name) && PoolManager.GetPoolByName(name) is PoolGeneric<BulletBehavior> existing) return existing;
        var pool = new PoolGeneric<BulletBehavior>(world, template, name);
        pool.CreatePoolObjects(PREWARMED_BULLETS);
        return pool;
    }

    /// <summary>
    /// Makes the live pool of the bullet every gun fires unless it names its own hold at least
    /// <paramref name="count"/> bullets (the level build asks for what the level's fights can have in flight).
    /// </summary>
    public static void ReserveBullets(World world, int count)
    {
        if (world.Templates.Find(BulletModels.BULLET) is not { } template) return;
        PoolOf(world, template, BULLET_POOL_PREFIX + template.Name).CreatePoolObjects(count);
    }

    public void SetData(GunData data) => GunData = data;

    public void RecalculateBulletRange(List<StatModifier> modifiers, float min)
    {
        var range = StatModifier.Fold(GunData?.bulletRangeMultiplier ?? 1f, modifiers);
        BulletRange = float.IsFinite(range) ? Math.Max(range, min) : min;
    }

    public void Shoot(float damage, bool isPlayerShooting)
    {
        EnsurePool();
        if (bulletPool is null || GunData is null) return;
        var muzzle = shootPointTransform ?? Transform;
        var count = GunData.bulletsCount;
        var spread = GunData.spread;
        var hasSpread = !IsApproximatelyZero(spread);
        for (var i = 0; i < count; i++)
        {
            var bullet = bulletPool.GetPooledComponent();
            if (bullet is null) return;
            var t = bullet.Transform;
            t.Position = muzzle.Position;
            t.LocalScale = Vector3.One;
            var angle = 0f;
            if (hasSpread)
            {
                angle = World.Random.Range(-spread * 0.5f, spread * 0.5f);
                if (i == 0) angle *= 0.1f;
            }
            var baseYaw = isPlayerShooting ? 0f : 180f;
            t.Rotation = Mathf.Euler(0f, baseYaw + angle, 0f);
            bullet.Init(this, damage, GunData.bulletSpeed, BulletRange, isPlayerShooting, isPlayerShooting && magnetBullets);
            muzzleParticle?.Play();
        }
    }

    /// <summary>Whether a spread counts as none: |spread| below max(1e-6 × |spread|, 8 × the smallest positive float).</summary>
    public static bool IsApproximatelyZero(float spread) =>
        MathF.Abs(spread) < MathF.Max(1e-6f * MathF.Abs(spread), 8f * float.Epsilon);

    // The bullet pool is shared by every gun with that bullet, so it goes with the level's catalogue
    // (DestroyBulletPools), not with one gun: the old level's guns are destroyed at the end of the frame in which
    // the next level's guns have already taken their pool.
    protected override void OnDestroyed() => bulletPool = null;

    /// <summary>Takes down every shared bullet pool; its bullets, flying ones included, are switched off and kept as spares.</summary>
    public static void DestroyBulletPools()
    {
        poolsGeneration++;
        var pools = PoolManager.Pools;
        for (var i = pools.Count - 1; i >= 0; i--)
        {
            if (pools[i].Name.StartsWith(BULLET_POOL_PREFIX, StringComparison.Ordinal)) PoolManager.RetirePool(pools[i]);
        }
    }
}
