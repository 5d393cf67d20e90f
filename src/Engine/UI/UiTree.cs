namespace Engine.UI;

/// <summary>Which objects a canvas's walk (drawing and hit testing) visits.</summary>
public static class UiTree
{
    /// <summary>
    /// Whether a child belongs to its parent's canvas layer: active, and not carrying a disabled canvas
    /// (hidden) or a canvas that sorts on its own (walked as its own layer).
    /// </summary>
    public static bool IsWalkedChild(SceneObject child)
    {
        if (!child.ActiveInHierarchy) return false;
        var canvas = child.GetComponent<Canvas>();
        return canvas is null || (canvas.Enabled && !canvas.OverrideSorting);
    }
}
