/*
 * Keeps the target position and speed data of a movement mode; subclasses change Position from
 * drags and in Update, and MovementManager then passes it to the player.
 */
using System.Numerics;

namespace Corvel;

/// <summary>Holds the point where the squad should stand and moves it as the mode dictates.</summary>
public abstract class MovementMode
{
    protected MovementMode(MovementModeData modeData, Engine.Clock clock)
    {
        ModeData = modeData;
        Clock = clock;
    }

    public MovementModeData ModeData { get; }

    public Vector3 Position { get; protected set; }

    protected Engine.Clock Clock { get; }

    public abstract void ProcessPointerInput(Vector2 delta);

    public abstract void Update();

    /// <summary>
    /// The enabled flag goes along with the speed, so a mode with obstacle movement off stops the
    /// mover whatever speed it carries.
    /// </summary>
    public virtual void UpdateOppositeMover(OppositeMover mover) =>
        mover.SetMoveSpeed(ModeData.ObstaclesMovementEnabled, ModeData.ObstaclesMovementSpeed);

    public virtual void Reset() => Position = Vector3.Zero;

    public void SetPosition(Vector3 position) => Position = position;
}
