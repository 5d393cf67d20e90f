namespace Engine.Rendering;

/// <summary>Named colour and float properties that the presenter reads when it draws ("_Color", "_EmissionColor").</summary>
public sealed class Material
{
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int EmissionColorId = Shader.PropertyToID("_EmissionColor");

    private readonly Dictionary<int, Color> colors = new();
    private readonly Dictionary<int, float> floats = new();

    public Material(Color color) => colors[ColorId] = color;

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Color GetColor(int id) => colors.TryGetValue(id, out var c) ? c : Color.Black;

    public void SetColor(int id, Color value) => colors[id] = value;

    public bool HasColor(int id) => colors.ContainsKey(id);

    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;

    public void SetFloat(int id, float value) => floats[id] = value;
}
