namespace Engine.Rendering;

/// <summary>
/// Named colour and float properties and shader keywords that the presenter reads when it draws:
/// "_Color" (base colour; alpha below 1 draws see-through), "_EmissionColor" (added light, RGB) and
/// "_RimOn" with the keyword "RIM_ON" (a stronger rim light). A material may be shared by many renderers.
/// </summary>
public sealed class Material
{
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int EmissionColorId = Shader.PropertyToID("_EmissionColor");

    private readonly Dictionary<int, Color> colors = new();
    private readonly Dictionary<int, float> floats = new();
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material(Color color) => colors[ColorId] = color;

    /// <summary>A copy with the same properties and keywords.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        keywords.UnionWith(source.keywords);
    }

    public string Name { get; set; } = "";

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Color GetColor(int id) => colors.TryGetValue(id, out var c) ? c : Color.Black;

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public void SetColor(int id, Color value) => colors[id] = value;

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public bool HasColor(int id) => colors.ContainsKey(id);

    /// <summary>Takes a colour property away again (the room it took stays).</summary>
    public void RemoveColor(int id) => colors.Remove(id);

    /// <summary>Makes room for <paramref name="colorCount"/> colour and <paramref name="floatCount"/> float properties, so that setting new ones up to those counts allocates nothing.</summary>
    public void EnsureCapacity(int colorCount, int floatCount)
    {
        colors.EnsureCapacity(colorCount);
        floats.EnsureCapacity(floatCount);
    }

    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public void SetFloat(int id, float value) => floats[id] = value;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public bool HasFloat(int id) => floats.ContainsKey(id);

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
}
