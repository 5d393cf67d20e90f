using System.Buffers;
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Key-value preferences (text and integers) kept in one JSON file, replaced atomically on
/// <see cref="Save"/>. A damaged file is logged and the store starts empty. Setting a value and writing the file
/// make no garbage of their own: values are kept as they are given, and the file is encoded into a buffer kept
/// from one write to the next.
/// </summary>
public sealed class PreferenceStore
{
    private static readonly JsonWriterOptions Indented = new() { Indented = true };
    private readonly object gate = new();
    // Held for a whole write, so that two threads saving at once never share the encode buffer.
    private readonly object writeGate = new();
    private readonly string path;
    private readonly Log log;
    private readonly ArrayBufferWriter<byte> encoded = new(1024);
    private Utf8JsonWriter? writer;
    private Dictionary<string, Value>? values;
    private bool dirty;

    /// <summary>
    /// A text, an integer, a text of digits kept as its number until it is read as a text, or a number read from the
    /// file that is not an integer (kept as its JSON text).
    /// </summary>
    private readonly record struct Value(string? Text, long Integer, string? OtherNumber, bool IsDigitText = false)
    {
        public static Value OfText(string text) => new(text, 0, null);

        public static Value OfInteger(int integer) => new(null, integer, null);

        public static Value OfDigitText(long number) => new(null, number, null, IsDigitText: true);

        public string? AsText => IsDigitText ? Integer.ToString(System.Globalization.CultureInfo.InvariantCulture) : Text;

        public bool IsInteger => Text is null && OtherNumber is null && !IsDigitText;
    }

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
            return Values.TryGetValue(key, out var v) && v.AsText is { } text ? text : defaultValue;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            return Values.TryGetValue(key, out var v) && v.IsInteger ? (int)v.Integer : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, Value.OfText(value));
    }

    public void SetInt(string key, int value) => Set(key, Value.OfInteger(value));

    /// <summary>
    /// Sets the text of <paramref name="value"/>'s invariant digits, as <see cref="SetString"/> with
    /// <c>value.ToString(CultureInfo.InvariantCulture)</c> would, without making the text: for numbers that change
    /// often and are stored as texts.
    /// </summary>
    public void SetDigitText(string key, long value) => Set(key, Value.OfDigitText(value));

    private void Set(string key, Value value)
    {
        lock (gate)
        {
            ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(Values, key, out var existed);
            if (existed && slot == value) return;
            slot = value;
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
        lock (writeGate)
        {
            lock (gate)
            {
                if (!dirty) return;
                Encode();
                dirty = false;
            }
            try
            {
                AtomicFile.WriteAllBytes(path, encoded.WrittenSpan);
            }
            catch (Exception e)
            {
                log.Error($"Preferences couldn't be written to {path}: {e.Message}");
                lock (gate) dirty = true;
            }
        }
    }

    private void Encode()
    {
        encoded.ResetWrittenCount();
        if (writer is null) writer = new Utf8JsonWriter(encoded, Indented);
        else writer.Reset(encoded);
        Span<char> digits = stackalloc char[20];
        writer.WriteStartObject();
        foreach (var (key, value) in Values)
        {
            if (value.Text is { } text) writer.WriteString(key, text);
            else if (value.IsDigitText)
            {
                value.Integer.TryFormat(digits, out var length, default, System.Globalization.CultureInfo.InvariantCulture);
                writer.WriteString(key, digits[..length]);
            }
            else if (value.OtherNumber is { } number)
            {
                writer.WritePropertyName(key);
                writer.WriteRawValue(number, skipInputValidation: true);
            }
            else writer.WriteNumber(key, value.Integer);
        }
        writer.WriteEndObject();
        writer.Flush();
    }

    private Dictionary<string, Value> Values => values ??= Load();

    private Dictionary<string, Value> Load()
    {
        var result = new Dictionary<string, Value>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) result[p.Name] = Value.OfText(p.Value.GetString()!);
                else if (p.Value.ValueKind == JsonValueKind.Number)
                {
                    result[p.Name] = p.Value.TryGetInt32(out var integer) ? Value.OfInteger(integer) : new Value(null, 0, p.Value.GetRawText());
                }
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
