namespace Corvel;

/// <summary>How a module appears in the settings editor. The runtime does not read it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RegisterModuleAttribute(string path, bool core = false, int order = 0) : Attribute
{
    public string Path { get; } = path;

    public bool Core { get; } = core;

    public int Order { get; } = order;
}
