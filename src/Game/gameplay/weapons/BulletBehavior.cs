/*
 * Moves a pooled bullet each frame and decides what its trigger contacts do. GunBehavior.Shoot
 * places and turns the bullet, then calls Init, which resets the state left from its last flight.
 * Update advances it and ends it at its range, while OnTriggerEnter ends it on contact. Both
 * finish through SelfDestroy, which only deactivates the object so it can be used again.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// A pooled bullet: flies along its forward axis, hurts what its side may hurt, expires after its range and
/// meets bullets of the other side head-on. Player bullets may drift towards the squad's line.
/// </summary>
public sealed class BulletBehavior : Component, IUpdatable, ITriggerReceiver
{
    public const string HIT_PARTICLE_NAME = "Hit";

    public TrailRenderer? trailRenderer;
    public BulletLook? look;
    public float damage;
    public float speed;
    /// <summary>
    /// Range in world units; exactly -1 means no limit, and then Update neither counts distance nor
    /// applies the magnet.
    /// </summary>
    public float selfDestroyDistance = -1f;
    public float distanceTraveled;
    public bool isPlayerShooting;
    public bool applyMagnet;
    public float bulletStartX;
    public float bulletFinalX;

    public GunBehavior? Gun { get; private set; }

    /// <summary>
    /// Position and rotation must be set before this call: the magnet reads the current X, and the
    /// trail is cleared here so no streak runs from the bullet's previous place.
    /// </summary>
    public void Init(GunBehavior gun, float damage, float speed, float selfDestroyDistance, bool isPlayerShooting, bool applyMagnet)
    {
        Gun = gun;
        this.damage = damage;
        this.speed = speed;
        this.selfDestroyDistance = selfDestroyDistance;
        this.isPlayerShooting = isPlayerShooting;
        // Each side's bullets fly on a layer of their own, so bullets of one side never meet each other.
        SceneObject.Layer = isPlayerShooting ? ModelLayers.BULLET : ModelLayers.ENEMY_BULLET;
        this.applyMagnet = applyMagnet;
        distanceTraveled = 0f;
        look?.Apply(isPlayerShooting);
        if (applyMagnet)
        {
            var x = Transform.Position.X;
            var s = PlayerBehavior.Instance?.CurrentSideShift ?? 0f;
            bulletStartX = x;
            // Keeps a tenth of the sideways offset from the squad: with x = 2 and s = 1 the bullet
            // ends at 1.1, and is at 1.55 halfway through its range.
            bulletFinalX = s + (x - s) * 0.1f;
        }
        if (trailRenderer is not null)
        {
            trailRenderer.Clear();
            trailRenderer.Emitting = true;
        }
    }

    public void Update()
    {
        var step = speed * World.Time.DeltaTime;
        Transform.Position += Transform.Forward * step;
        if (selfDestroyDistance == -1f) return;
        distanceTraveled += step;
        if (applyMagnet)
        {
            var p = Transform.Position;
            // A zero range would divide by zero, so it counts as fully travelled.
            var t = selfDestroyDistance > 0f ? distanceTraveled / selfDestroyDistance : 1f;
            Transform.Position = new Vector3(Mathf.Lerp(bulletStartX, bulletFinalX, t), p.Y, p.Z);
        }
        if (distanceTraveled >= selfDestroyDistance) SelfDestroy();
    }

    public void SelfDestroy()
    {
        trailRenderer?.Clear();
        if (trailRenderer is not null) trailRenderer.Emitting = false;
        SceneObject.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        // A bullet already spent ignores further contacts, so it cannot hurt a second target.
        if (!SceneObject.ActiveInHierarchy) return;
        var obj = other.SceneObject;
        var target = obj.GetComponentInParent<ITargetable>();
        if (target is not null)
        {
            // An enemy bullet that meets a target is used up without hurting it.
            if (isPlayerShooting) target.GetHit(damage, Transform.Position, Gun?.GunData?.damageMultiplier ?? 1f);
            SelfDestroy();
        }
        else if (!isPlayerShooting)
        {
            var character = obj.GetComponentInParent<CharacterBehavior>();
            if (character is not null)
            {
                character.TakeDamage(damage, Transform.Position);
                SelfDestroy();
            }
        }

        // Still active means nothing above consumed the bullet. Only this bullet is ended here;
        // the other relies on its own trigger call.
        if (SceneObject.ActiveSelf)
        {
            var otherBullet = obj.GetComponent<BulletBehavior>();
            if (otherBullet is not null && otherBullet.isPlayerShooting != isPlayerShooting)
            {
                GameplayFeedback.PlayParticle(HIT_PARTICLE_NAME, Transform.Position);
                SelfDestroy();
            }
        }

        if (SceneObject.ActiveSelf && obj.Layer == PhysicsHelper.LAYER_OBSTACLE) SelfDestroy();
    }

    public void OnTriggerExit(Collider other) { }
}
