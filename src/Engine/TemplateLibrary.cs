namespace Engine;

/// <summary>Templates by name, so that content files can refer to them.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public void Register(Template template) => templates[template.Name] = template;

    // A snapshot keeps the names it was asked for, so that it can tell whether the library still answers them alike.
    private HashSet<string>? asked;

    public Template? Find(string? name)
    {
        if (name is null) return null;
        asked?.Add(name);
        return templates.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>
    /// A copy of the library as it is now, for reading content on another thread while this one goes on registering
    /// templates; it remembers the names it is asked for (see <see cref="AnswersAlike"/>).
    /// </summary>
    public TemplateLibrary Snapshot()
    {
        var copy = new TemplateLibrary { asked = new HashSet<string>(StringComparer.Ordinal) };
        foreach (var (name, template) in templates) copy.templates.Add(name, template);
        return copy;
    }

    /// <summary>Whether <paramref name="library"/> now finds the same template (or none) for every name this snapshot was asked for.</summary>
    public bool AnswersAlike(TemplateLibrary library)
    {
        if (asked is null) return false;
        foreach (var name in asked)
        {
            templates.TryGetValue(name, out var mine);
            if (!ReferenceEquals(mine, library.Find(name))) return false;
        }
        return true;
    }

    public bool Contains(string name) => templates.ContainsKey(name);

    public IEnumerable<string> Names => templates.Keys;
}
