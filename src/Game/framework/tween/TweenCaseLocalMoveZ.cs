/*
 * Slides a transform along its local Z from the value it has when the case is started to a fixed
 * one; Invoke and DefaultComplete both write through SetZ.
 */
using Engine;

namespace Corvel;

/// <summary>Animates the Z of a transform's local position, leaving X and Y as they are each pass.</summary>
public sealed class TweenCaseLocalMoveZ : TweenCase
{
    private readonly Transform target;
    private readonly float resultValue;
    private float startValue;

    public TweenCaseLocalMoveZ(Transform target, float resultValue)
    {
        this.target = target;
        this.resultValue = resultValue;
        parentObject = target.SceneObject;
    }

    public override TweenCase StartTween()
    {
        startValue = target.LocalPosition.Z;
        return base.StartTween();
    }

    /// <summary>
    /// From 2 to 10 at eased progress 0.5 this writes 2 + 8 × 0.5 = 6.
    /// </summary>
    public override void Invoke(float deltaTime) => SetZ(startValue + (resultValue - startValue) * Interpolate(state));

    public override void DefaultComplete() => SetZ(resultValue);

    public override bool Validate() => !target.SceneObject.IsDestroyed;

    private void SetZ(float z)
    {
        // Read anew on each call, so X and Y changes made by other code between passes survive.
        var p = target.LocalPosition;
        p.Z = z;
        target.LocalPosition = p;
    }
}
