using Engine;

namespace Corvel;

/// <summary>How the items of one falling style fly: the two easing curves, the flight time, the start height and the landing distance.</summary>
public sealed class DropAnimation
{
    public DropFallingStyle fallStyle;

    /// <summary>Easing of the horizontal flight (X and Z).</summary>
    public AnimationCurve? fallAnimationCurve;

    /// <summary>Easing of the vertical flight (Y); values below 0 rise above the start before the fall.</summary>
    public AnimationCurve? fallYAnimationCurve;

    public float fallTime = 0.6f;

    /// <summary>Height above the spawn point at which an item starts.</summary>
    public float offsetY = 1f;

    /// <summary>Landing distance scale: items land between 0.9 and 1.2 times this far from the spawn point.</summary>
    public float radius = 1.5f;
}
