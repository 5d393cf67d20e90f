using Engine;
using Engine.UI;

namespace Brisko.Online;

/// <summary>
/// Opens online overlay views by path ("UI/GiftCodeOverlay") on top of everything else and closes them one by
/// one or all at once. A view is a template registered under its path, or a view file under
/// content/Resources (see <see cref="OnlineViewTemplate"/>).
/// </summary>
public static class OnlineViewLoader
{
    public const string MISSING_VIEW_MESSAGE = "[OnlineServices] Missing UI prefab: ";

    private static readonly List<SceneObject> loadedViews = new();

    /// <summary>The views opened and not yet closed, in the order they were made.</summary>
    public static IReadOnlyList<SceneObject> LoadedViews => loadedViews;

    /// <summary>Makes the view at <paramref name="path"/> over everything, at <paramref name="sortingOrder"/>; none when there is no such view.</summary>
    public static SceneObject? Load(string? path, int sortingOrder)
    {
        var world = OnlineFeedback.CurrentWorld;
        if (world is null) return null;
        return Load(world, path, sortingOrder);
    }

    public static SceneObject? Load(World world, string? path, int sortingOrder)
    {
        var template = FindTemplate(world, path);
        if (template is null)
        {
            world.Log.Error(MISSING_VIEW_MESSAGE + path);
            return null;
        }

        var view = template.Instantiate(world);
        view.DontDestroyOnLoad();
        loadedViews.Add(view);

        var canvas = view.GetComponent<Canvas>() ?? view.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = sortingOrder;
        if (view.GetComponent<CanvasScaler>() is null) view.AddComponent<CanvasScaler>();
        // Like the game's own canvases, a view matches the height of a landscape window so it stays on screen.
        if (view.GetComponent<Corvel.UICanvasFit>() is null) view.AddComponent<Corvel.UICanvasFit>();
        if (view.GetComponent<RectTransform>() is null) view.AddComponent<RectTransform>().Stretch();
        if (view.GetComponent<GraphicRaycaster>() is null) view.AddComponent<GraphicRaycaster>();
        EnsureEventSystem(world);
        return view;
    }

    /// <summary>Forgets and destroys one view; none is ignored.</summary>
    public static void Close(SceneObject? view)
    {
        if (view is null) return;
        loadedViews.Remove(view);
        if (!view.IsDestroyed) view.Destroy();
    }

    /// <summary>Destroys every view still open, the last made first, and forgets them all.</summary>
    public static void Clear()
    {
        for (var i = loadedViews.Count - 1; i >= 0; i--)
        {
            var view = loadedViews[i];
            if (view is { IsDestroyed: false }) view.Destroy();
        }
        loadedViews.Clear();
    }

    /// <summary>
    /// The pointer and keyboard dispatcher views need. Here it is part of every world, so there is nothing to
    /// make; the call stays so that callers need not know.
    /// </summary>
    public static EventSystem EnsureEventSystem(World world) => world.Ui;

    private static Template? FindTemplate(World world, string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var template = world.Templates.Find(path);
        if (template is not null) return template;
        template = OnlineViewTemplate.Load(world, path);
        if (template is not null) world.Templates.Register(template);
        return template;
    }

    public static void UnloadStatic() => loadedViews.Clear();
}
