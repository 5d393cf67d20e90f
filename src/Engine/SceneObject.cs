using Engine.Scenes;

namespace Engine;

/// <summary>
/// A node of a scene: a name, a <see cref="Transform"/>, a layer and components. Activation and
/// deactivation take effect at once; destruction completes at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private IDeactivationObserver? deactivationObserver;
    private int deactivationToken;

    public SceneObject(World world, string name = "Object", Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Scene = world.Scenes.SceneForNewObjects;
        if (parent is null)
        {
            Scene.AddRoot(this);
            ActiveInHierarchy = true;
        }
        else
        {
            Transform.SetParent(parent, false);
        }
    }

    public World World { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public string Tag { get; set; } = "";

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the object is marked for destruction at the end of the frame (or already destroyed).</summary>
    public bool DestroyQueued { get; private set; }

    /// <summary>Where this object stands in its scene's list of roots; -1 when it is not a root.</summary>
    internal int RootSlot { get; set; } = -1;

    public IReadOnlyList<Component> Components => components;

    // The UI asks every frame, for each button and its ancestors, whether a canvas group stands there; most objects
    // never had one, and for them the walk over their components is skipped.
    internal bool HasHadCanvasGroup { get; private set; }

    // What CanvasGroup.AllowsInteraction last answered for this object, and for which EventSystem.InteractionVersion.
    internal int InteractionStamp;
    internal bool InteractionAllowed;

    /// <summary>The object's canvas group (as <see cref="GetComponent{T}"/> finds it), or none.</summary>
    internal UI.CanvasGroup? CanvasGroup => HasHadCanvasGroup ? GetComponent<UI.CanvasGroup>() : null;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Attaches a component made elsewhere (for components whose constructor takes arguments).</summary>
    public T Attach<T>(T component) where T : Component
    {
        if (component.SceneObject is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.SceneObject = this;
        components.Add(component);
        if (component is UI.CanvasGroup) HasHadCanvasGroup = true;
        RefreshComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
        }
        var tr = Transform;
        for (var i = 0; i < tr.ChildCount; i++) tr.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Activates or deactivates the object; the enabled and disabled callbacks run inside this call.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshHierarchy();
        if (!value) deactivationObserver?.OnDeactivated(deactivationToken);
    }

    /// <summary>
    /// Tells <paramref name="observer"/>, with <paramref name="token"/>, each time this object is deactivated by
    /// <see cref="SetActive"/> or destroyed (a pool learns this way which of its instances came back). One observer per
    /// object: the last one given; none stops it.
    /// </summary>
    public void ObserveDeactivation(IDeactivationObserver? observer, int token)
    {
        deactivationObserver = observer;
        deactivationToken = token;
    }

    /// <summary>Whether <paramref name="observer"/> watches this object with <paramref name="token"/>.</summary>
    public bool IsObservedBy(IDeactivationObserver observer, int token) => deactivationObserver == observer && deactivationToken == token;

    /// <summary>Marks the object (and its children) for destruction at the end of the frame.</summary>
    public void Destroy()
    {
        if (DestroyQueued) return;
        DestroyQueued = true;
        World.QueueDestroy(this);
    }

    /// <summary>Moves a root object into the scene that survives scene changes.</summary>
    public void DontDestroyOnLoad()
    {
        var root = this;
        while (root.Parent is not null) root = root.Parent;
        root.MoveToScene(World.Scenes.Persistent);
    }

    public override string ToString() => Name;

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        if (Parent is null) Scene.RemoveRoot(this);
        SetSceneRecursive(scene);
        if (Parent is null) scene.AddRoot(this);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
    }

    internal void OnParentChanged()
    {
        var parent = Parent;
        if (parent is null)
        {
            if (!Scene.ContainsRoot(this)) Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            if (parent.Scene != Scene) SetSceneRecursive(parent.Scene);
        }
        World.Ui.InteractionChanged();
        RefreshHierarchy();
    }

    internal void RefreshHierarchy()
    {
        var parent = Parent;
        var active = activeSelf && !IsDestroyed && (parent is null || parent.ActiveInHierarchy);
        if (active == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = active;
        if (active)
        {
            for (var i = 0; i < components.Count; i++) RefreshComponent(components[i]);
            for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshHierarchy();
        }
        else
        {
            // Children first, so that a child never runs while its parent is already off.
            for (var i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).SceneObject.RefreshHierarchy();
            for (var i = components.Count - 1; i >= 0; i--) RefreshComponent(components[i]);
            World.Routines.StopAllOn(this);
        }
    }

    internal void RefreshComponent(Component c)
    {
        if (c is UI.CanvasGroup) World.Ui.InteractionChanged();
        if (c.IsDestroyed) return;
        if (ActiveInHierarchy && !c.Created)
        {
            c.Created = true;
            World.Invoke(c, static x => x.CallCreated());
            if (c.IsDestroyed || !ActiveInHierarchy) return;
        }
        var shouldRun = ActiveInHierarchy && c.Enabled && c.Created;
        if (shouldRun == c.IsRunning) return;
        c.IsRunning = shouldRun;
        if (shouldRun)
        {
            World.Register(c);
            World.Invoke(c, static x => x.CallEnabled());
        }
        else
        {
            World.Unregister(c);
            World.Invoke(c, static x => x.CallDisabled());
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        for (var i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).SceneObject.DestroyNow();
        if (ActiveInHierarchy)
        {
            activeSelf = false;
            RefreshHierarchy();
        }
        IsDestroyed = true;
        if (HasHadCanvasGroup) World.Ui.InteractionChanged();
        for (var i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (c is Physics.Collider collider) World.Physics.Forget(collider);
            if (c.Created) World.Invoke(c, static x => x.CallDestroyed());
        }
        World.Routines.StopAllOn(this);
        if (Parent is null) Scene.RemoveRoot(this);
        else Transform.SetParentForDestroy();
        deactivationObserver?.OnDeactivated(deactivationToken);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsRunning)
        {
            c.IsRunning = false;
            World.Unregister(c);
            World.Invoke(c, static x => x.CallDisabled());
        }
        c.IsDestroyed = true;
        if (c is UI.CanvasGroup) World.Ui.InteractionChanged();
        if (c is Physics.Collider collider) World.Physics.Forget(collider);
        if (c.Created) World.Invoke(c, static x => x.CallDestroyed());
        components.Remove(c);
        World.Routines.StopAll(c);
    }
}
