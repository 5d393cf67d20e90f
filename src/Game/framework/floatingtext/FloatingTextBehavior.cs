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
    private readonly Action moveEnded;

    // A pooled label pops up again and again: its two cases are made with it and replayed. The pool makes its labels
    // switched off, so they are made here rather than when a label first shows, in play.
    private TweenCase popUp;
    private TweenCase rise;
    private bool riseHasExtraCallbacks;
    private readonly Action<float> popUpStep;
    private readonly Action<float> riseStep;
    private Vector3 popUpScale;
    private Vector3 riseFrom;
    private Vector3 riseTo;

    public FloatingTextBehavior()
    {
        popUpStep = OnPopUpStep;
        riseStep = OnRiseStep;
        moveEnded = OnMoveEnded;
        popUp = new TweenCaseFloat(0f, 1f, popUpStep);
        rise = new TweenCaseFloat(0f, 1f, riseStep).OnComplete(moveEnded);
    }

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
            popUpScale = defaultScale * scaleMultiplier;
            if (!popUp.IsReplayable()) popUp = new TweenCaseFloat(0f, 1f, popUpStep);
            if (scaleAnimationCurve is not null) popUp.SetCurveEasing(scaleAnimationCurve);
            else popUp.SetEasing(Ease.Type.BackOut);
            scaleTween = popUp.SetDuration(scaleTime).Restart();
        }
        FollowOnScreen();
        riseFrom = Transform.Position;
        riseTo = riseFrom + offset;
        // A case that was given extra callbacks would replay them: that one is not used again.
        if (!rise.IsReplayable() || riseHasExtraCallbacks)
        {
            rise = new TweenCaseFloat(0f, 1f, riseStep).OnComplete(moveEnded);
            riseHasExtraCallbacks = false;
        }
        moveTween = rise.SetEasing(easing).SetDuration(time).Restart();
    }

    private void OnPopUpStep(float t)
    {
        var label = LabelTransform;
        if (label is not null && !label.SceneObject.IsDestroyed) label.LocalScale = popUpScale * t;
    }

    private void OnRiseStep(float t)
    {
        if (!SceneObject.IsDestroyed) Transform.Position = Vector3.Lerp(riseFrom, riseTo, t);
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
    public void AddOnTimeReached(float t, Action callback)
    {
        // Callbacks belong to the running move, so calls before the first Activate do nothing. The
        // flag set below makes the next Activate build a fresh case.
        if (moveTween is null) return;
        moveTween.OnTimeReached(t, callback);
        riseHasExtraCallbacks = true;
    }

    public void Reset()
    {
        scaleTween.KillActive();
        moveTween.KillActive();
    }

    protected override void OnDisabled() => Reset();
}
