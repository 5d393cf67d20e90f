namespace Engine.Scenes;

/// <summary>A loaded scene: its build index, name and root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the scene list; -1 for the scene of objects that survive scene changes.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    // An object knows whether it is a root of its scene, so that parenting an object that never was one (every child
    // made under its parent) costs nothing, and a root that leaves is looked for from the end, where new roots are.
    internal void AddRoot(SceneObject o)
    {
        if (o.IsRoot) return;
        roots.Add(o);
        o.IsRoot = true;
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (!o.IsRoot) return;
        var index = roots.LastIndexOf(o);
        if (index >= 0) roots.RemoveAt(index);
        o.IsRoot = false;
    }

    internal bool ContainsRoot(SceneObject o) => o.IsRoot && o.Scene == this;

    public override string ToString() => $"{Name} ({BuildIndex})";
}
