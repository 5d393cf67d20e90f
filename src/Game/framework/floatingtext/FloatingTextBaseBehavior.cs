using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvel;

/// <summary>
/// A label placed in the world: the object sits at a world position and its label is drawn where that position
/// appears on the screen. The base kind only shows the text and reports completion at once.
/// </summary>
public class FloatingTextBaseBehavior : Component, ILateUpdatable
{
    public Text? textRef;

    public event Action? OnAnimationCompleted;

    public Text? TextRef => textRef;

    public virtual void Activate(string text, float scaleMultiplier, Color color)
    {
        SetTextAndColor(text, color);
        InvokeCompletionEvent();
    }

    protected void SetTextAndColor(string text, Color color)
    {
        if (textRef is null) return;
        textRef.Value = text;
        textRef.Color = color;
    }

    protected void InvokeCompletionEvent() => OnAnimationCompleted?.Invoke();

    /// <summary>The label's own transform: scaled and tilted on screen while the object moves in the world.</summary>
    protected Transform? LabelTransform => textRef?.Transform;

    void ILateUpdatable.LateUpdate() => FollowOnScreen();

    protected void FollowOnScreen()
    {
        var rect = textRef?.RectTransform;
        var camera = HealthbarBehavior.MainCamera?.SceneObject.GetComponent<Camera>();
        if (rect is null || camera is null) return;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        textRef!.Enabled = screen.Z > 0f;
        if (screen.Z > 0f) rect.SetScreenPosition(new Vector2(screen.X, screen.Y));
    }
}
