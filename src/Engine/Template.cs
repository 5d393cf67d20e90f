namespace Engine;

/// <summary>A named recipe for an object tree (the engine's "prefab"). Instantiating runs the builder.</summary>
public sealed class Template(string name, Func<World, Transform?, SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Makes a fresh copy, named after the template, under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(World world, Transform? parent = null)
    {
        var obj = build(world, parent);
        obj.Name = Name;
        return obj;
    }

    public override string ToString() => Name;
}
