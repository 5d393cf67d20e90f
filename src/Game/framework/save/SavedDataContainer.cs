namespace Corvel;

/// <summary>One stored record: the hash of its name, its JSON text as of the last capture, and the live record.</summary>
public sealed class SavedDataContainer
{
    private readonly int hash;
    private string json = "";
    // The bytes of the text made at the last capture, to tell that a record has not changed since.
    private byte[]? capturedUtf8;
    private ISaveObject? saveObject;

    public SavedDataContainer(int hash, ISaveObject saveObject)
    {
        this.hash = hash;
        this.saveObject = saveObject;
        Restored = true;
    }

    /// <summary>A container read from a file: not yet restored; the live record is made on first request.</summary>
    internal SavedDataContainer(int hash, string? json, bool restored)
    {
        this.hash = hash;
        this.json = json ?? "";
        Restored = restored;
    }

    public int Hash => hash;

    /// <summary>True when the live record exists in this run (created, or restored from the stored text).</summary>
    public bool Restored { get; set; }

    public ISaveObject? SaveObject => saveObject;

    /// <summary>The stored JSON text; replaced whole at each capture, never edited in place.</summary>
    public string Json => json;

    /// <summary>Lets the live record copy its runtime state, then stores its text (only when it is live in this run).</summary>
    public void Flush()
    {
        saveObject?.Flush();
        if (Restored && saveObject is not null) SaveJson.Capture(saveObject, ref json, ref capturedUtf8);
    }

    /// <summary>Makes the live record from the stored text and marks the container restored.</summary>
    public T Restore<T>() where T : class, ISaveObject, new()
    {
        T record;
        try
        {
            record = SaveJson.FromJson<T>(json);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            SaveController.LogError($"[Save Controller]: Record {hash} could not be restored, it starts with default values: {e.Message}");
            record = new T();
        }
        saveObject = record;
        Restored = true;
        return record;
    }

    /// <summary>A copy for a background write: the same hash, text and flag, no live record.</summary>
    internal SavedDataContainer Snapshot() => new(hash, json, Restored);

    /// <summary>Makes this copy for a background write match <paramref name="source"/> again; false for another record.</summary>
    internal bool CopyFrom(SavedDataContainer source)
    {
        if (source.hash != hash || saveObject is not null) return false;
        json = source.json;
        Restored = source.Restored;
        return true;
    }
}
