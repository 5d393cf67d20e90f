using System.Numerics;

namespace Corvel;

/// <summary>The squad stays in place and only steers; the level's objects travel towards it.</summary>
public sealed class SidewaysMovementMode : MovementMode
{
    public float leftBoundary;
    public float rightBoundary;

    public SidewaysMovementMode(MovementModeData modeData, Engine.Clock clock) : base(modeData, clock) { }

    public void SetRoadWidth(float width)
    {
        leftBoundary = -width * 0.5f;
        rightBoundary = width * 0.5f;
    }

    public override void ProcessPointerInput(Vector2 delta) =>
        Position = LateralClamp.Shift(Position, delta.X, leftBoundary, rightBoundary);

    public override void Update() { }
}
