using System.Globalization;

namespace Corvel;

/// <summary>
/// The save file in the persistent data directory. A file the store could not read is never written over: it is
/// moved aside at load (a record that fails to read gets the file copied aside) before any write replaces it.
/// </summary>
public sealed class DefaultSaveWrapper : BaseSaveWrapper
{
    /// <summary>How many unreadable files are kept beside the save; older ones go.</summary>
    public const int KEPT_UNREADABLE_FILES = 3;

    private readonly object writeGate = new();
    private readonly Dictionary<string, long> lastWritten = new(StringComparer.Ordinal);
    // Files that hold something the store could not read and that could not be kept aside yet: true to move
    // (the whole file was refused), false to copy (one record was). No write replaces them until that is done.
    private readonly Dictionary<string, bool> pendingKeep = new(StringComparer.Ordinal);
    // Where the file of an unreadable record was kept since the last load, so that it is copied once.
    private readonly Dictionary<string, string> keptSinceLoad = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedDirectories = new(StringComparer.Ordinal);

    public override GlobalSave Load(string fileName)
    {
        RemoveAbandonedTemporaryFiles(fileName);
        var path = Path.Combine(Serializer.GetPersistentDataPath(), fileName);
        lock (writeGate)
        {
            keptSinceLoad.Remove(fileName);
            if (Directory.Exists(path))
            {
                ReportDirectory(fileName, path, atLoad: true);
                return new GlobalSave();
            }
            var save = Serializer.Read<GlobalSave>(fileName, logIfFileNotExists: false, out var failure);
            if (failure is null) return save;

            var reason = Sentence(failure);
            if (TryKeepAside(path, move: true, out var kept, out var keepFailure))
            {
                SaveController.LogError($"[Save Controller]: The save file \"{path}\" could not be read: {reason} Progress starts empty; the old file was kept as \"{kept}\".");
            }
            else
            {
                pendingKeep[fileName] = true;
                SaveController.LogError($"[Save Controller]: The save file \"{path}\" could not be read: {reason} Progress starts empty; the old file could not be moved aside ({keepFailure}), so no save will replace it.");
            }
            return save;
        }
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
            if (!ReadyToReplace(fileName)) return;
            if (Serializer.TrySerialize(globalSave, fileName))
            {
                if (sequence > 0) lastWritten[fileName] = sequence;
            }
            else
            {
                // The capture did not reach the disk: the next auto-save tries again.
                SaveController.MarkAsSaveIsRequired();
            }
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

    /// <summary>
    /// Copies the file (once per load) before a record it holds, which could not be read, is written over with
    /// default values. The path of the copy; "" when there is no file; null when the copy could not be made (the
    /// file is then not replaced until it can be).
    /// </summary>
    internal override string? KeepFileOfUnreadableRecord(string fileName)
    {
        lock (writeGate)
        {
            if (keptSinceLoad.TryGetValue(fileName, out var earlier)) return earlier;
            var path = Path.Combine(Serializer.GetPersistentDataPath(), fileName);
            if (!File.Exists(path)) return "";
            if (TryKeepAside(path, move: false, out var kept, out _))
            {
                keptSinceLoad[fileName] = kept;
                return kept;
            }
            pendingKeep.TryAdd(fileName, false);
            return null;
        }
    }

    // Whether a write may replace the file now: not a directory, and nothing unreadable in it waits to be kept.
    private bool ReadyToReplace(string fileName)
    {
        var path = Serializer.WritePath(fileName);
        if (Directory.Exists(path))
        {
            ReportDirectory(fileName, path, atLoad: false);
            return false;
        }
        reportedDirectories.Remove(fileName);
        if (!pendingKeep.TryGetValue(fileName, out var move)) return true;
        if (File.Exists(path))
        {
            if (!TryKeepAside(path, move, out var kept, out _)) return false;
            SaveController.LogWarning($"[Save Controller]: The save file \"{path}\" held what could not be read; it was kept as \"{kept}\" before this save.");
        }
        pendingKeep.Remove(fileName);
        return true;
    }

    private void ReportDirectory(string fileName, string path, bool atLoad)
    {
        if (!reportedDirectories.Add(fileName)) return;
        SaveController.LogError(atLoad
            ? $"[Save Controller]: The save file \"{path}\" is a directory, not a file. Progress starts empty and is not saved until it is moved away."
            : $"[Save Controller]: The save file \"{path}\" is a directory, not a file. Progress is not saved until it is moved away.");
    }

    // Moves or copies the file to "<name>.unreadable-<local time>" beside it and keeps only the newest few such files.
    private static bool TryKeepAside(string path, bool move, out string kept, out string failure)
    {
        var directory = Path.GetDirectoryName(path)!;
        var prefix = Path.GetFileName(path) + ".unreadable-";
        var stamp = SaveClock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        kept = Path.Combine(directory, prefix + stamp);
        for (var n = 2; File.Exists(kept) || Directory.Exists(kept); n++)
        {
            kept = Path.Combine(directory, prefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture));
        }
        try
        {
            if (move) File.Move(path, kept);
            else File.Copy(path, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return false;
        }
        failure = "";
        RemoveOlderKeptFiles(directory, prefix);
        return true;
    }

    private static void RemoveOlderKeptFiles(string directory, string prefix)
    {
        try
        {
            var files = Directory.GetFiles(directory, prefix + "*");
            if (files.Length <= KEPT_UNREADABLE_FILES) return;
            // Oldest first: by the stamp, then by the same-second number ("-2", "-10") as a number would sort.
            var stampEnd = Path.Combine(directory, prefix).Length + "yyyyMMdd-HHmmss".Length;
            Array.Sort(files, (a, b) =>
            {
                var byStamp = string.CompareOrdinal(a, 0, b, 0, stampEnd);
                if (byStamp != 0) return byStamp;
                var byLength = a.Length.CompareTo(b.Length);
                return byLength != 0 ? byLength : string.CompareOrdinal(a, b);
            });
            for (var i = 0; i < files.Length - KEPT_UNREADABLE_FILES; i++)
            {
                try { File.Delete(files[i]); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static string Sentence(string message)
    {
        var text = message.Trim();
        return text.Length == 0 ? "it is damaged." : text.EndsWith('.') ? text : text + ".";
    }

    // A write that was cut off (a crash, a kill) leaves its temporary file behind; the save itself is whole.
    // Temporary files of this process may belong to a write in progress and are left alone.
    private static void RemoveAbandonedTemporaryFiles(string fileName)
    {
        try
        {
            var directory = Serializer.GetPersistentDataPath();
            if (!Directory.Exists(directory)) return;
            var own = "." + fileName + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".";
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
