using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>A label that pops up and rises by an offset, then goes back to its pool.</summary>
public class FloatingTextBehavior : FloatingTextBaseBehavior
{
    public Vector3 offset = new(0f, 1.5f, 0f);
    public float time = 0.8f;
    public Ease.Type easing = Ease.Type.CubicOut;
    public float scaleTime = 0.25f;
    public AnimationCurve? scaleAnimationCurve;
    public Vector3 defaultScale = Vector3.One;

    private TweenCase? scaleTween;
    private TweenCase? moveTween;
    private bool scaleTaken;
    private Action? moveEnded;

    protected override void OnCreated()
    {
        var label = LabelTransform;
        if (label is null || scaleTaken) return;
        defaultScale = label.LocalScale;
        scaleTaken = true;
    }

    public override void Activate(string text, float scaleMultiplier, Color color)
    {
        SetTextAndColor(text, color);
        Reset();
        var label = LabelTransform;
        if (label is not null)
        {
            label.LocalScale = Vector3.Zero;
            scaleTween = label.DOScale(defaultScale * scaleMultiplier, scaleTime);
            if (scaleAnimationCurve is not null) scaleTween.SetCurveEasing(scaleAnimationCurve);
            else scaleTween.SetEasing(Ease.Type.BackOut);
        }
        FollowOnScreen();
        moveTween = Transform.DOMove(Transform.Position + offset, time).SetEasing(easing).OnComplete(moveEnded ??= OnMoveEnded);
    }

    private void OnMoveEnded()
    {
        SceneObject.SetActive(false);
        InvokeCompletionEvent();
    }

    public void SetText(string text)
    {
        if (textRef is not null) textRef.Value = text;
    }

    /// <summary>Runs <paramref name="callback"/> when the running move reaches <paramref name="t"/> of its progress.</summary>
    public void AddOnTimeReached(float t, Action callback) => moveTween?.OnTimeReached(t, callback);

    public void Reset()
    {
        scaleTween.KillActive();
        moveTween.KillActive();
    }

    protected override void OnDisabled() => Reset();
}
