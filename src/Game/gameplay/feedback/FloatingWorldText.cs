using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>
/// A short-lived text over the level, such as the red damage number above a hit enemy: it pops up, rises and
/// goes back to its pool. Its text can be rewritten while it shows, so rapid hits can merge into one number.
/// </summary>
public sealed class FloatingWorldText : Component, IUpdatable
{
    public const string POOL_PREFIX = "WorldText_";
    public const float LIFETIME = 0.9f;
    public const float RISE = 1.2f;
    public const float POP_TIME = 0.12f;

    private static readonly Dictionary<string, Pool> pools = new(StringComparer.Ordinal);

    private WorldLabel? label;
    private Vector3 start;
    private float age;
    private float baseFontSize = 60f;
    private float scaleMultiplier = 1f;

    public string Text => label?.Text ?? "";

    public Color Color => label?.Color ?? Color.White;

    /// <summary>True while the text is showing.</summary>
    public bool IsShowing => SceneObject.ActiveInHierarchy;

    protected override void OnCreated()
    {
        label = GetComponent<WorldLabel>() ?? AddComponent<WorldLabel>();
        baseFontSize = label.fontSize;
    }

    /// <summary>Takes a text of <paramref name="kind"/> from its pool and starts it at <paramref name="position"/>.</summary>
    public static FloatingWorldText? Spawn(World world, string kind, Vector3 position, string text, float scaleMultiplier, Color color)
    {
        if (string.IsNullOrEmpty(kind)) return null;
        if (!pools.TryGetValue(kind, out var pool) || !PoolManager.HasPool(pool.Name))
        {
            pool = new Pool(world, new Template(POOL_PREFIX + kind, static (w, p) =>
            {
                var obj = new SceneObject(w, "Floating Text", p);
                obj.AddComponent<FloatingWorldText>();
                return obj;
            }), POOL_PREFIX + kind);
            pools[kind] = pool;
        }
        var item = pool.GetPooledObject()?.GetComponent<FloatingWorldText>();
        if (item is null) return null;
        item.Transform.Position = position;
        item.Activate(text, scaleMultiplier, color);
        return item;
    }

    public void Activate(string text, float multiplier, Color color)
    {
        start = Transform.Position;
        age = 0f;
        scaleMultiplier = multiplier <= 0f ? 1f : multiplier;
        if (label is null) return;
        label.Text = text;
        label.Color = color;
        label.fontSize = 0f;
    }

    public void SetText(string text)
    {
        if (label is not null) label.Text = text;
    }

    public void Update()
    {
        age += World.Time.DeltaTime;
        var t = Math.Clamp(age / LIFETIME, 0f, 1f);
        var rise = 1f - (1f - t) * (1f - t);
        Transform.Position = start + new Vector3(0f, RISE * rise, 0f);
        if (label is not null)
        {
            var pop = Math.Clamp(age / POP_TIME, 0f, 1f);
            label.fontSize = baseFontSize * scaleMultiplier * (pop < 1f ? pop * 1.2f : 1f);
            label.Color = label.Color.WithAlpha(t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f);
        }
        if (age >= LIFETIME) SceneObject.SetActive(false);
    }

    /// <summary>Destroys the pools with their texts; the game scene does this when it is unloaded.</summary>
    public static void Unload()
    {
        foreach (var pool in pools.Values) PoolManager.DestroyPool(pool);
        pools.Clear();
    }

    /// <summary>Forgets the pools (cold restart, tests); the pool registry owns their objects.</summary>
    public static void UnloadStatic() => pools.Clear();
}
