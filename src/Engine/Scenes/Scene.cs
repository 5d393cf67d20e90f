namespace Engine.Scenes;

/// <summary>A loaded scene: its build index, name and root objects.</summary>
public sealed class Scene
{
    // Roots in the order they joined. One that leaves only leaves a hole (its slot is known), so taking many roots
    // out, as a level's teardown does, costs no shifting of the list; the holes go the next time the list is read.
    private readonly List<SceneObject?> roots = new();
    private int holes;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the scene list; -1 for the scene of objects that survive scene changes.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots
    {
        get
        {
            if (holes > 0) Compact();
            return roots!;
        }
    }

    internal void AddRoot(SceneObject o)
    {
        // Also here, so the list never grows with holes when nothing reads it (headless runs draw nothing).
        if (holes > 0 && holes >= roots.Count / 2) Compact();
        o.RootSlot = roots.Count;
        roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (!ContainsRoot(o)) return;
        roots[o.RootSlot] = null;
        o.RootSlot = -1;
        holes++;
    }

    internal bool ContainsRoot(SceneObject o) => o.RootSlot >= 0 && o.RootSlot < roots.Count && roots[o.RootSlot] == o;

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < roots.Count; read++)
        {
            var o = roots[read];
            if (o is null) continue;
            o.RootSlot = write;
            roots[write++] = o;
        }
        roots.RemoveRange(write, roots.Count - write);
        holes = 0;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
