using Engine;
using Engine.Physics;

namespace Corvel;

/// <summary>A gate across the road; the first character through it applies its effect to the squad once.</summary>
public abstract class GateBehavior : OppositeMover, ILevelInitable, IClearable, IPickableGameplayElement
{
    public const string PARTICLE_HIT_NAME = "Gate Hit";

    public Collider? gateCollider;
    public Transform? gateVisuals;
    public Transform? bouncableVisuals;

    public GateLevelData? Data { get; private set; }

    public bool IsInited { get; private set; }

    public bool CanBePickedUp { get; set; }

    public float PosZ => Data?.position.Z ?? Transform.Position.Z;

    public event Action<IPickableGameplayElement>? OnPickedUp;

    public virtual void Init(AbstractLevelData data)
    {
        if (data is not GateLevelData gate)
        {
            World.Log.Error("You are trying to init GateBehavior with the wrong data!");
            return;
        }
        Data = gate;
        Transform.Position = gate.position;
        if (gateVisuals is not null) gateVisuals.LocalScale = System.Numerics.Vector3.One;
        if (gateCollider is not null) gateCollider.Enabled = true;
        CanBePickedUp = true;
        IsInited = true;
        RegisterMovement();
    }

    public virtual void Clear()
    {
        RemoveMover();
        IsInited = false;
        CanBePickedUp = false;
        SceneObject.SetActive(false);
    }

    /// <summary>Takes the gate when it can still be taken; raises <see cref="OnPickedUp"/> after it was taken.</summary>
    public bool TryPickUp()
    {
        if (!IsInited || !CanBePickedUp) return false;
        CanBePickedUp = false;
        if (gateCollider is not null) gateCollider.Enabled = false;
        OnPickedUp?.Invoke(this);
        return true;
    }
}
