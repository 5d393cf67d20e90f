using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>
/// Keeps the canvases under this object inside any window: a window narrower than the reference matches its
/// width, a wider one (a landscape desktop window) matches its height, so the whole layout stays on screen.
/// </summary>
public sealed class UICanvasFit : Component, IUpdatable
{
    private readonly List<CanvasScaler> scalers = new();
    private int lastWidth = -1;
    private int lastHeight = -1;

    protected override void OnFirstFrame()
    {
        scalers.Clear();
        SceneObject.GetComponentsInChildren(scalers, includeInactive: true);
        Fit();
    }

    void IUpdatable.Update()
    {
        var display = World.Display;
        if (display.Width == lastWidth && display.Height == lastHeight) return;
        Fit();
    }

    private void Fit()
    {
        var display = World.Display;
        lastWidth = display.Width;
        lastHeight = display.Height;
        for (var i = 0; i < scalers.Count; i++) scalers[i].MatchWidthOrHeight = MatchFor(scalers[i], display.Width, display.Height);
    }

    public static float MatchFor(CanvasScaler scaler, int width, int height)
    {
        if (width <= 0 || height <= 0 || scaler.ReferenceResolution.Y <= 0f) return 0f;
        var reference = scaler.ReferenceResolution.X / scaler.ReferenceResolution.Y;
        return (float)width / height > reference ? 1f : 0f;
    }
}
