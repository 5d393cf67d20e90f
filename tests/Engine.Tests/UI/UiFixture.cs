using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world with helpers to build canvases and elements and to play pointer input.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        World = new World(new WorldOptions { DataDirectory = Path.GetTempPath(), ScreenWidth = width, ScreenHeight = height });
        World.Scenes.Add(new SceneDefinition("Test", _ => { }));
        World.Scenes.LoadImmediately(0);
    }

    public World World { get; }

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0, float match = 0f)
    {
        var o = new SceneObject(World, name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        o.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        o.AddComponent<RectTransform>();
        return canvas;
    }

    /// <summary>An element with a rectangle of the given size at a position relative to its parent's centre.</summary>
    public RectTransform Element(string name, SceneObject parent, Vector2 position, Vector2 size, bool image = true)
    {
        var o = new SceneObject(World, name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        if (image) o.AddComponent<Image>();
        return rt;
    }

    public void Pointer(PointerPhase phase, float x, float y, int id = 0) => World.Input.AddPointer(new PointerEvent(phase, new Vector2(x, y), id));

    public void Frame() => World.Frame(1 / 60.0);

    /// <summary>A tap (down and up) at a screen point, in one frame.</summary>
    public void Tap(float x, float y)
    {
        Pointer(PointerPhase.Down, x, y);
        Pointer(PointerPhase.Up, x, y);
        Frame();
    }
}
