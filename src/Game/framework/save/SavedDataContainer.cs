namespace Corvel;

/// <summary>One stored record: the hash of its name, its JSON text as of the last capture, and the live record.</summary>
public sealed class SavedDataContainer
{
    private readonly int hash;
    // The text is kept as a string when it was read from a file, and as UTF-8 bytes once captured: a capture
    // writes into the same array each time, and the string is made from the bytes only when someone asks for it.
    private string? json = "";
    private byte[]? utf8;
    private int utf8Length = -1;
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
    public string Json => json ??= System.Text.Encoding.UTF8.GetString(utf8!, 0, utf8Length);

    /// <summary>Lets the live record copy its runtime state, then stores its text (only when it is live in this run).</summary>
    public void Flush()
    {
        saveObject?.Flush();
        if (Restored && saveObject is not null && SaveJson.Capture(saveObject, ref utf8, ref utf8Length)) json = null;
    }

    /// <summary>Makes the live record from the stored text and marks the container restored.</summary>
    public T Restore<T>() where T : class, ISaveObject, new()
    {
        T record;
        try
        {
            record = SaveJson.FromJson<T>(Json);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            var kept = SaveController.KeepFileOfUnreadableRecord();
            var where = kept is null ? " The save file that held it is not replaced until it can be copied aside."
                : kept.Length == 0 ? ""
                : $" The save file that held it was kept as \"{kept}\".";
            SaveController.LogError($"[Save Controller]: Record {hash} could not be restored, it starts with default values: {e.Message}{where}");
            record = new T();
        }
        saveObject = record;
        Restored = true;
        return record;
    }

    /// <summary>Writes the text as the file keeps it: its UTF-8 length in 7-bit groups, then its bytes.</summary>
    internal void WriteText(BinaryWriter writer)
    {
        if (utf8Length < 0)
        {
            writer.Write(json ?? "");
            return;
        }
        writer.Write7BitEncodedInt(utf8Length);
        writer.Write(utf8!, 0, utf8Length);
    }

    /// <summary>A copy for a background write: the same hash, text and flag, no live record.</summary>
    internal SavedDataContainer Snapshot()
    {
        var copy = new SavedDataContainer(hash, "", Restored);
        copy.CopyText(this);
        return copy;
    }

    /// <summary>Makes this copy for a background write match <paramref name="source"/> again; false for another record.</summary>
    internal bool CopyFrom(SavedDataContainer source)
    {
        if (source.hash != hash || saveObject is not null) return false;
        CopyText(source);
        Restored = source.Restored;
        return true;
    }

    // A copy holds bytes of its own: the live container's array is written over by the next capture.
    private void CopyText(SavedDataContainer source)
    {
        if (source.utf8Length < 0)
        {
            json = source.json;
            utf8Length = -1;
            return;
        }
        if (utf8 is null || utf8.Length < source.utf8Length) utf8 = new byte[source.utf8!.Length];
        source.utf8.AsSpan(0, source.utf8Length).CopyTo(utf8);
        utf8Length = source.utf8Length;
        // The string, when the source has made it already, is shared rather than made again.
        json = source.json;
    }
}
