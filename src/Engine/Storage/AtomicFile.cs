namespace Engine.Storage;

/// <summary>
/// Replaces files so that a crash, a kill or a full disk at any moment leaves either the old or the new
/// complete file: the data goes to a unique temporary file in the same directory, is flushed to disk, and
/// is then renamed over the target.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        var temp = Path.Combine(directory, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushDirectory(directory);
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Flushes a directory's entries to disk, so that a rename into it survives a power cut. True when flushed;
    /// false on Windows (where the rename is durable by itself) and where the file system refuses.
    /// </summary>
    public static bool FlushDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) return false;
        // The runtime's file handles refuse directories, so the directory is opened and flushed by the C library.
        try
        {
            var fd = NativeDirectory.Open(directory, 0);
            if (fd < 0) return false;
            try
            {
                return NativeDirectory.FlushToDisk(fd) == 0;
            }
            finally
            {
                _ = NativeDirectory.Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception) { }
    }
}
