using Engine;

namespace Corvel;

/// <summary>
/// Base of every level object that can travel towards the squad. The movement manager tells it whether and how
/// fast to move; it moves along -Z each physics step while gameplay is active.
/// </summary>
public class OppositeMover : Component, IFixedUpdatable
{
    public FloatToggle speedMultiplier = new(false, 1f);
    public bool isMoving;
    public float moveSpeed;

    public bool IsMoving => isMoving;

    public float MoveSpeed => moveSpeed;

    public virtual void SetMoveSpeed(bool isMoving, float moveSpeed)
    {
        this.isMoving = isMoving;
        this.moveSpeed = moveSpeed;
    }

    public virtual void RegisterMovement() => MovementManager.RegisterOppositeMover(this);

    public virtual void RemoveMover() => MovementManager.RemoveOppositeMover(this);

    public virtual void FixedUpdate()
    {
        if (!GameController.IsGameplayActive || !isMoving) return;
        var speed = speedMultiplier.Enabled ? moveSpeed * speedMultiplier.Value : moveSpeed;
        var p = Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, p.Y, p.Z - speed * World.Time.DeltaTime);
    }
}
