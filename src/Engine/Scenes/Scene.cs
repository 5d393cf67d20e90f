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

    internal void AddRoot(SceneObject o) => roots.Add(o);

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal bool ContainsRoot(SceneObject o) => roots.Contains(o);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
