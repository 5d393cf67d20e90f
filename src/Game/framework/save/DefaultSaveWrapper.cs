namespace Corvel;

/// <summary>The save file in the persistent data directory.</summary>
public sealed class DefaultSaveWrapper : BaseSaveWrapper
{
    private readonly object writeGate = new();
    private readonly Dictionary<string, long> lastWritten = new(StringComparer.Ordinal);

    public override GlobalSave Load(string fileName)
    {
        RemoveAbandonedTemporaryFiles(fileName);
        return Serializer.Deserialize<GlobalSave>(fileName, logIfFileNotExists: false);
    }

    /// <summary>
    /// Writers take turns; a capture older than the one last written to the same file is dropped, so an
    /// overlapping background write can never put an older state back.
    /// </summary>
    public override void Save(GlobalSave globalSave, string fileName)
    {
        ArgumentNullException.ThrowIfNull(globalSave);
        lock (writeGate)
        {
            // A root record that was never captured has no place in the order and is simply written.
            var sequence = globalSave.CaptureSequence;
            if (sequence > 0 && lastWritten.TryGetValue(fileName, out var last) && sequence < last) return;
            Serializer.Serialize(globalSave, fileName);
            if (sequence > 0) lastWritten[fileName] = sequence;
        }
    }

    public override void Delete(string fileName)
    {
        lock (writeGate)
        {
            Serializer.DeleteFileAtPDP(fileName);
        }
    }

    public override bool UseThreads() => true;

    // A write that was cut off (a crash, a kill) leaves its temporary file behind; the save itself is whole.
    // Temporary files of this process may belong to a write in progress and are left alone.
    private static void RemoveAbandonedTemporaryFiles(string fileName)
    {
        try
        {
            var directory = Serializer.GetPersistentDataPath();
            if (!Directory.Exists(directory)) return;
            var own = "." + fileName + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".";
            foreach (var path in Directory.EnumerateFiles(directory, "." + fileName + ".*.tmp"))
            {
                if (Path.GetFileName(path).StartsWith(own, StringComparison.Ordinal)) continue;
                try { File.Delete(path); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
