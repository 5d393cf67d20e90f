/*
 * Builds a tween case for an element's anchored position, a canvas group's opacity or a graphic's
 * alpha, and hands it to TransformTweenExtensions.Start with the time, delay, clock and update
 * phase. Each method returns the case from that call, so the caller can chain an easing or a
 * completion, or keep it to kill later, as the curtains and the coin flights do.
 */
using System.Numerics;
using Engine.UI;

namespace Corvel;

/// <summary>Animations of UI elements: anchored position and opacity.</summary>
public static class UITweenExtensions
{
    public static TweenCase DOAnchoredPosition(this RectTransform tweenObject, Vector2 resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        TransformTweenExtensions.Start(new TweenCaseAnchoredPosition(tweenObject, resultValue), time, delay, unscaledTime, updateMethod);

    /// <summary>Fades the group's opacity.</summary>
    public static TweenCase DOFade(this CanvasGroup tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        TransformTweenExtensions.Start(new TweenCaseCanvasGroupFade(tweenObject, resultValue), time, delay, unscaledTime, updateMethod);

    /// <summary>Fades the alpha of the graphic's colour.</summary>
    public static TweenCase DOFade(this Graphic tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        TransformTweenExtensions.Start(new TweenCaseGraphicFade(tweenObject, resultValue), time, delay, unscaledTime, updateMethod);
}
