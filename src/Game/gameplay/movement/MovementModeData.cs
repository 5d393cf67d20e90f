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

    /// <summary>Speeds that play well for a mode whose data is missing.</summary>
    public static MovementModeData Defaults(MovementModeType type) => type == MovementModeType.Sideways
        ? new MovementModeData { movementModeType = type, forwardSpeed = new FloatToggle(false, 0f), obstaclesMovementSpeed = new FloatToggle(true, 6.5f) }
        : new MovementModeData { movementModeType = MovementModeType.Classic, forwardSpeed = new FloatToggle(true, 7.5f), obstaclesMovementSpeed = new FloatToggle(false, 0f) };
}
