using Engine;

namespace Corvel;

/// <summary>
/// The page manager: every page starts hidden; pages are shown, hidden and looked up by type, and report
/// when their show and hide animations end.
/// </summary>
public sealed class UIController : Component
{
    private static UIController? instance;

    private readonly List<UIPage> pages = new();
    private readonly Dictionary<Type, UIPage> pagesByType = new();
    // Each page's hide carries its own completion: what runs once that page has closed.
    private readonly Dictionary<UIPage, Action> closeCallbacks = new();

    public static UIController? Instance => instance;

    public IReadOnlyList<UIPage> Pages => pages;

    /// <summary>A page finished its show animation.</summary>
    public static event Action<UIPage, Type>? PageOpened;

    /// <summary>A page finished its hide animation and is hidden.</summary>
    public static event Action<UIPage, Type>? PageClosed;

    /// <summary>Records the instance and finds every page under this object.</summary>
    public void Init()
    {
        instance = this;
        pages.Clear();
        pagesByType.Clear();
        SceneObject.GetComponentsInChildren(pages, includeInactive: true);
        for (var i = 0; i < pages.Count; i++)
        {
            pages[i].CacheComponents();
            pagesByType.TryAdd(pages[i].GetType(), pages[i]);
        }
        GetComponent<FloatingCloud>()?.Init();
        Overlay.Init(this);
    }

    /// <summary>Initialises every page, then hides it.</summary>
    public void InitPages()
    {
        for (var i = 0; i < pages.Count; i++)
        {
            try { pages[i].Init(); }
            catch (Exception e) { World.Log.Exception(e); }
            pages[i].DisableCanvas();
        }
    }

    public static T? GetPage<T>() where T : UIPage =>
        instance is not null && instance.pagesByType.TryGetValue(typeof(T), out var page) ? (T)page : null;

    public static void ShowPage<T>() where T : UIPage
    {
        var page = GetPage<T>();
        if (page is null || page.isPageDisplayed) return;
        // Shown again: a hide that had not finished is abandoned together with what waited for it.
        instance!.closeCallbacks.Remove(page);
        page.PlayShowAnimation();
        page.EnableCanvas();
        page.SetInputEnabled(true);
    }

    public static void HidePage<T>(Action? onPageClosed = null) where T : UIPage
    {
        var page = GetPage<T>();
        if (page is null || !page.isPageDisplayed)
        {
            onPageClosed?.Invoke();
            return;
        }
        if (onPageClosed is not null)
        {
            var callbacks = instance!.closeCallbacks;
            // A second hide while the page is closing waits for the same close.
            callbacks[page] = callbacks.TryGetValue(page, out var waiting) ? waiting + onPageClosed : onPageClosed;
        }
        page.SetInputEnabled(false);
        page.PlayHideAnimation();
    }

    public static bool IsPageDisplayed<T>() where T : UIPage => GetPage<T>()?.isPageDisplayed ?? false;

    public static void OnPageOpened(UIPage page) => Raise(PageOpened, page);

    public static void OnPageClosed(UIPage page)
    {
        page.DisableCanvas();
        Raise(PageClosed, page);
        if (instance is null || !instance.closeCallbacks.Remove(page, out var callback)) return;
        callback();
    }

    private static void Raise(Action<UIPage, Type>? handlers, UIPage page)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<UIPage, Type>)d)(page, page.GetType()); }
            catch (Exception e) { page.World.Log.Exception(e); }
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this) Overlay.Clear();
        for (var i = 0; i < pages.Count; i++)
        {
            try { pages[i].Unload(); }
            catch (Exception e) { World.Log.Exception(e); }
        }
        if (instance == this) instance = null;
    }

    public static void UnloadStatic()
    {
        instance = null;
        PageOpened = null;
        PageClosed = null;
    }
}
