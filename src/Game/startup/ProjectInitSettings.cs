namespace Corvel;

/// <summary>The ordered list of start-up modules; entries may be empty.</summary>
public sealed class ProjectInitSettings
{
    public List<InitModule?> modules = new();

    public IReadOnlyList<InitModule?> Modules => modules;

    public T? GetModule<T>() where T : InitModule
    {
        for (var i = 0; i < modules.Count; i++)
        {
            if (modules[i] is T t) return t;
        }
        return null;
    }

    /// <summary>Creates every non-empty module in list order; each finishes before the next starts.</summary>
    public void Init(Initializer initializer)
    {
        _ = initializer;
        for (var i = 0; i < modules.Count; i++) modules[i]?.CreateComponent();
    }
}
