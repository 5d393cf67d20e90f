using System.Numerics;
using Engine.Physics;

namespace Corvel;

/// <summary>A pick-up on the road; one that stands on an obstacle can be taken only once the obstacle is destroyed.</summary>
public abstract class BoosterBehavior : OppositeMover, ILevelInitable, IClearable, IPickableGameplayElement
{
    public Collider? boosterCollider;

    public BoosterLevelData? Data { get; private set; }

    public bool IsInited { get; private set; }

    public bool CanBePickedUp { get; set; }

    public ObstacleBehavior? LinkedObstacle { get; private set; }

    public float PosZ => Data?.position.Z ?? Transform.Position.Z;

    public event Action<IPickableGameplayElement>? OnPickedUp;

    public virtual void Init(AbstractLevelData data)
    {
        if (data is not BoosterLevelData booster)
        {
            World.Log.Error("You are trying to init BoosterBehavior with the wrong data!");
            return;
        }
        Data = booster;
        LinkedObstacle = null;
        Transform.Position = booster.position;
        if (boosterCollider is not null) boosterCollider.Enabled = true;
        CanBePickedUp = true;
        IsInited = true;
        RegisterMovement();
    }

    /// <summary>Sits on top of the obstacle and waits for it to break.</summary>
    public virtual void LinkToObstacle(ObstacleBehavior obstacle)
    {
        LinkedObstacle = obstacle;
        var height = obstacle.LevelData?.boosterHeight ?? 1f;
        var p = obstacle.Transform.Position;
        Transform.Position = new Vector3(Transform.Position.X, p.Y + height, Transform.Position.Z);
        CanBePickedUp = false;
    }

    public virtual void Clear()
    {
        RemoveMover();
        IsInited = false;
        CanBePickedUp = false;
        LinkedObstacle = null;
        SceneObject.SetActive(false);
    }

    public bool TryPickUp()
    {
        if (!IsInited || !CanBePickedUp) return false;
        CanBePickedUp = false;
        if (boosterCollider is not null) boosterCollider.Enabled = false;
        OnPickedUp?.Invoke(this);
        return true;
    }
}
