using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>A hit label: pops up large and tilted, settles upright at its normal size, then disappears.</summary>
public sealed class FloatingTextHitBehavior : FloatingTextBaseBehavior
{
    public float delay = 0.1f;
    public float disableDelay = 0.3f;
    public float startScale = 1.6f;
    public float time = 0.3f;
    public Ease.Type easing = Ease.Type.CubicOut;
    public float scaleTime = 0.3f;
    public Ease.Type scaleEasing = Ease.Type.CubicOut;
    public Vector3 defaultScale = Vector3.One;

    private TweenCase? rotateTween;
    private TweenCase? scaleTween;
    private TweenCase? delayTween;
    private Transform? settling;
    private Action? settle;
    private Action? settled;
    private Action? finish;

    protected override void OnCreated()
    {
        if (LabelTransform is { } label) defaultScale = label.LocalScale;
    }

    public override void Activate(string text, float scaleMultiplier, Color color)
    {
        SetTextAndColor(text, color);
        Stop();
        var label = LabelTransform;
        if (label is null)
        {
            InvokeCompletionEvent();
            return;
        }
        FollowOnScreen();
        label.LocalScale = defaultScale * (startScale * scaleMultiplier);
        var tilt = World.Random.Chance(0.5f) ? 18f : -18f;
        // The label is drawn flat on the screen: the tilt about X shows as its lean about Z settling back.
        label.LocalEulerAngles = new Vector3(0f, 0f, tilt);
        settling = label;
        delayTween = Tween.DelayedCall(delay, settle ??= Settle);
    }

    // The callbacks are made once: a hit label is shown on every hit.
    private void Settle()
    {
        var label = settling;
        if (label is null) return;
        rotateTween = label.DOLocalRotate(Vector3.Zero, time).SetEasing(easing).OnComplete(settled ??= OnSettled);
        scaleTween = label.DOScale(defaultScale, scaleTime).SetEasing(scaleEasing);
    }

    private void OnSettled() => delayTween = Tween.DelayedCall(disableDelay, finish ??= Finish);

    private void Finish()
    {
        SceneObject.SetActive(false);
        InvokeCompletionEvent();
    }

    private void Stop()
    {
        rotateTween.KillActive();
        scaleTween.KillActive();
        delayTween.KillActive();
    }

    protected override void OnDisabled() => Stop();
}
