using System.Numerics;

namespace Corvel;

/// <summary>The squad runs forward along the road at the mode's speed; the player steers it sideways.</summary>
public sealed class ClassicMovementMode : MovementMode
{
    public float leftBoundary;
    public float rightBoundary;

    public ClassicMovementMode(MovementModeData modeData, Engine.Clock clock) : base(modeData, clock) { }

    public void SetRoadWidth(float width)
    {
        leftBoundary = -width * 0.5f;
        rightBoundary = width * 0.5f;
    }

    public override void ProcessPointerInput(Vector2 delta) =>
        Position = LateralClamp.Shift(Position, delta.X, leftBoundary, rightBoundary);

    // The speed applies even when forward running is switched off: the toggle only picks the running animation.
    public override void Update() => Position += Vector3.UnitZ * (ModeData.ForwardSpeed * Clock.DeltaTime);
}
