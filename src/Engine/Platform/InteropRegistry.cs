namespace Engine.Platform;

/// <summary>An object of the platform side, reached by method name (the desktop's stand-in for a Java object).</summary>
public interface IInteropObject
{
    /// <summary>Calls a method by name; answers its result, or null for none.</summary>
    object? Call(string method, params object?[] args);
}

/// <summary>
/// Creates platform objects by class name and reads static fields, as the game would through Java interop.
/// An unknown class is absent: <see cref="TryCreate"/> answers false and the caller takes its "no service" path.
/// </summary>
public sealed class InteropRegistry
{
    private readonly Dictionary<string, Func<object?[], IInteropObject>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> staticFields = new(StringComparer.Ordinal);

    public void Register(string className, Func<object?[], IInteropObject> factory) => factories[className] = factory;

    public void SetStaticField(string className, string field, object? value) => staticFields[className + "#" + field] = value;

    public bool HasClass(string className) => factories.ContainsKey(className);

    public bool TryCreate(string className, out IInteropObject? instance, params object?[] args)
    {
        if (factories.TryGetValue(className, out var factory))
        {
            instance = factory(args);
            return true;
        }
        instance = null;
        return false;
    }

    public bool TryGetStaticField(string className, string field, out object? value) =>
        staticFields.TryGetValue(className + "#" + field, out value);

    public void Clear()
    {
        factories.Clear();
        staticFields.Clear();
    }
}
