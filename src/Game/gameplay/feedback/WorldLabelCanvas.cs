using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>The shared canvas of the world labels; it is switched on only while at least one label shows.</summary>
public sealed class WorldLabelCanvas : Component
{
    public const string NAME = "World Labels";
    public const int SORT_ORDER = -10;

    private static WorldLabelCanvas? current;

    public static void UnloadStatic() => current = null;
    private int shownLabels;

    public Canvas? Canvas { get; private set; }

    public int ShownLabels => shownLabels;

    /// <summary>The canvas of <paramref name="world"/>'s current scene, created on first use.</summary>
    public static WorldLabelCanvas For(World world)
    {
        if (current is { IsDestroyed: false } && current.World == world) return current;
        var obj = new SceneObject(world, NAME);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = SORT_ORDER;
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<RectTransform>().Stretch();
        current = obj.AddComponent<WorldLabelCanvas>();
        current.Canvas = canvas;
        obj.SetActive(false);
        return current;
    }

    internal void LabelShown()
    {
        shownLabels++;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    internal void LabelHidden()
    {
        if (shownLabels > 0) shownLabels--;
        if (shownLabels == 0 && SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (current == this) current = null;
    }
}
