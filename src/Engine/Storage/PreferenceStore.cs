using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Key-value preferences (text and integers) kept in one JSON file, replaced atomically on
/// <see cref="Save"/>. A damaged file is logged and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private readonly object gate = new();
    private readonly string path;
    private readonly Log log;
    private Dictionary<string, JsonElement>? values;
    private bool dirty;

    public PreferenceStore(string path, Log log)
    {
        this.path = path;
        this.log = log;
    }

    public string FilePath => path;

    public bool HasKey(string key)
    {
        lock (gate) return Values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            return Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            return Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        lock (gate)
        {
            Values[key] = JsonSerializer.SerializeToElement(value);
            dirty = true;
        }
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            Values[key] = JsonSerializer.SerializeToElement(value);
            dirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (Values.Remove(key)) dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            Values.Clear();
            dirty = true;
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (gate) return Values.Keys.ToArray(); }
    }

    /// <summary>Writes the file if anything changed since the last write.</summary>
    public void Save()
    {
        byte[] bytes;
        lock (gate)
        {
            if (!dirty) return;
            bytes = JsonSerializer.SerializeToUtf8Bytes(Values, Indented);
            dirty = false;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e)
        {
            log.Error($"Preferences couldn't be written to {path}: {e.Message}");
            lock (gate) dirty = true;
        }
    }

    private Dictionary<string, JsonElement> Values => values ??= Load();

    private Dictionary<string, JsonElement> Load()
    {
        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Number) result[p.Name] = p.Value.Clone();
            }
        }
        catch (Exception e)
        {
            log.Error($"Preferences in {path} couldn't be read and start empty: {e.Message}");
            result.Clear();
        }
        return result;
    }
}
