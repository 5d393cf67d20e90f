namespace Corvel;

/// <summary>Tuning of one movement mode: whether and how fast the squad runs, and whether level objects travel towards it.</summary>
public sealed class MovementModeData
{
    public MovementModeType movementModeType = MovementModeType.Classic;
    public FloatToggle forwardSpeed = new(true, 8f);
    public FloatToggle obstaclesMovementSpeed = new(false, 0f);

    public MovementModeType MovementModeTyple => movementModeType;

    public bool ForwardMovementEnabled => forwardSpeed.Enabled;

    public float ForwardSpeed => forwardSpeed.Value;

    public bool ObstaclesMovementEnabled => obstaclesMovementSpeed.Enabled;

    public float ObstaclesMovementSpeed => obstaclesMovementSpeed.Value;
}
