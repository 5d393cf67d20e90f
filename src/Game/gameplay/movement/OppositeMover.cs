using Engine;

namespace Corvel;

/// <summary>Base of every level object that can travel towards the squad.</summary>
public abstract class OppositeMover : Component
{
    protected bool isMoving;
    protected float moveSpeed;

    public bool IsMoving => isMoving;

    public float MoveSpeed => moveSpeed;

    public virtual void SetMoveSpeed(bool isMoving, float moveSpeed)
    {
        this.isMoving = isMoving;
        this.moveSpeed = moveSpeed;
    }

    public virtual void RegisterMovement()
    {
    }

    public virtual void RemoveMover()
    {
        isMoving = false;
    }
}
