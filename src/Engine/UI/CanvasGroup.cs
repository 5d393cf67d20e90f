namespace Engine.UI;

/// <summary>
/// Opacity and interactivity for an element and everything under it: alphas multiply down the tree,
/// <see cref="Interactable"/> false disables the buttons and input fields below, and
/// <see cref="BlocksRaycasts"/> false makes the subtree invisible to the pointer.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            SceneObject?.World.Ui.InteractionChanged();
        }
    }

    private bool interactable = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group on the object and its ancestors lets elements be used.</summary>
    /// <remarks>
    /// Buttons ask every frame; the answer is kept on the object until a group or a parent anywhere changes
    /// (<see cref="EventSystem.InteractionChanged"/>).
    /// </remarks>
    public static bool AllowsInteraction(SceneObject o)
    {
        var version = o.World.Ui.InteractionVersion;
        if (o.InteractionStamp == version) return o.InteractionAllowed;
        var allowed = true;
        for (var p = o; p is not null; p = p.Parent)
        {
            var g = p.CanvasGroup;
            if (g is not null && g.Enabled && !g.Interactable)
            {
                allowed = false;
                break;
            }
        }
        o.InteractionAllowed = allowed;
        o.InteractionStamp = version;
        return allowed;
    }

    /// <summary>Product of the alphas of the enabled groups on the object and its ancestors.</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        var alpha = 1f;
        for (var p = o; p is not null; p = p.Parent)
        {
            var g = p.CanvasGroup;
            if (g is not null && g.Enabled) alpha *= Mathf.Clamp01(g.Alpha);
        }
        return alpha;
    }

    /// <summary>Whether the pointer can reach the object (no enabled group on it or above it blocks raycasts off).</summary>
    public static bool AllowsRaycasts(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            var g = p.CanvasGroup;
            if (g is not null && g.Enabled && !g.BlocksRaycasts) return false;
        }
        return true;
    }
}
