using System.Numerics;
using Engine;
using Engine.Physics;

namespace Corvel;

/// <summary>One soldier of the squad: a body (or only a gun) with a gun holder.</summary>
public abstract class CharacterBehavior : Component
{
    public Collider? characterCollider;
    public Transform? gunHolder;

    public CharacterData? Data { get; set; }

    public GunBehavior? GunBehavior { get; protected set; }

    public float FireRate { get; protected set; }

    public Transform? GunHolder => gunHolder;

    protected override void OnCreated()
    {
        if (characterCollider is not null) characterCollider.Enabled = false;
    }

    /// <summary>Mounts <paramref name="gun"/> under the gun holder at its rest placement.</summary>
    public virtual void MountGun(GunBehavior gun)
    {
        gun.Transform.SetParent(gunHolder ?? Transform, worldPositionStays: false);
        gun.Transform.LocalPosition = Vector3.Zero;
        gun.Transform.LocalRotation = Quaternion.Identity;
        gun.Transform.LocalScale = Vector3.One;
        GunBehavior = gun;
        FireRate = gun.GunData?.fireRateMultiplier ?? 1f;
    }
}
