namespace Engine;

/// <summary>Templates by name, so that content files can refer to them.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public void Register(Template template) => templates[template.Name] = template;

    public Template? Find(string? name) => name is not null && templates.TryGetValue(name, out var t) ? t : null;

    public bool Contains(string name) => templates.ContainsKey(name);

    public IEnumerable<string> Names => templates.Keys;
}
