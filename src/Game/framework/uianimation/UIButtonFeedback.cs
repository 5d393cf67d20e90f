/*
 * Eases a button's scale towards a target picked anew in each update from the button's state. The
 * scale lives in current, which is 1 at rest, and disabling the component resets both it and the
 * transform so that the button comes back at normal size.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>Makes a button grow a little under the pointer and sink while pressed, easing in unscaled time.</summary>
public sealed class UIButtonFeedback : Component, IUpdatable
{
    public Button? button;
    public float hoverScale = 1.05f;
    public float pressedScale = 0.94f;
    public float speed = 18f;

    private float current = 1f;

    protected override void OnCreated() => button ??= GetComponent<Button>();

    protected override void OnDisabled()
    {
        current = 1f;
        Transform.LocalScale = Vector3.One;
    }

    void IUpdatable.Update()
    {
        if (button is null) return;
        var target = !button.IsInteractable ? 1f
            : button.IsPressed && button.IsHovered ? pressedScale
            : button.IsHovered ? hoverScale
            : 1f;
        if (current == target) return;
        // Exponential easing keeps the pace independent of frame rate: at speed 18 and a 1/60 s
        // frame the step is 1 - e^-0.3, about 0.26 of the remaining gap.
        var step = 1f - MathF.Exp(-speed * World.Time.UnscaledDeltaTime);
        current += (target - current) * step;
        // Easing alone only creeps closer, so the snap makes the equality test above end the work.
        if (MathF.Abs(target - current) < 0.001f) current = target;
        Transform.LocalScale = new Vector3(current, current, 1f);
    }
}
