namespace Engine.UI;

/// <summary>
/// Root of a UI tree, drawn over the 3D scene in ascending <see cref="SortOrder"/> (equal orders in the order
/// the canvases were enabled). A canvas inside another canvas is part of it, unless it has
/// <see cref="OverrideSorting"/>, in which case it is drawn and hit on its own at its own sort order. A
/// disabled canvas hides its tree and takes it off the pointer's reach.
/// </summary>
public sealed class Canvas : Component
{
    internal long Sequence;

    public int SortOrder { get; set; }

    /// <summary>For a canvas nested in another: sort on its own with <see cref="SortOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = SceneObject.Parent; p is not null; p = p.Parent)
            {
                if (p.GetComponent<Canvas>() is not null) return false;
            }
            return true;
        }
    }

    /// <summary>Whether the canvas is drawn and hit as its own layer (a root canvas, or a nested one that overrides sorting).</summary>
    public bool IsSortingRoot => OverrideSorting || IsRootCanvas;

    /// <summary>Screen pixels per reference unit, from the <see cref="CanvasScaler"/> on the canvas (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas) return ParentCanvas()?.ScaleFactor ?? 1f;
            var scaler = GetComponent<CanvasScaler>();
            return scaler is null || !scaler.Enabled ? 1f : scaler.GetScaleFactor(World.Display.Width, World.Display.Height);
        }
    }

    /// <summary>The canvas's rectangle in reference units (the screen divided by the scale factor for a root canvas).</summary>
    public Rect Rect => UiLayout.FrameOf(SceneObject).Rect;

    protected override void OnEnabled() => World.Ui.Register(this);

    protected override void OnDisabled() => World.Ui.Unregister(this);

    private Canvas? ParentCanvas()
    {
        for (var p = SceneObject.Parent; p is not null; p = p.Parent)
        {
            var c = p.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }
}
