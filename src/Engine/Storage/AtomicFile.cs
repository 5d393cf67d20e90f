namespace Engine.Storage;

/// <summary>
/// Replaces files so that a crash, a kill or a full disk at any moment leaves either the old or the new
/// complete file: the data goes to a temporary file of its own (one per file and process) in the same directory, is flushed to disk, and
/// is then renamed over the target.
/// </summary>
public static class AtomicFile
{
    // The paths worked out for each file written so far; their entries are also the locks that keep two writers of
    // one file in this process apart, so each file has one temporary file per process.
    private static readonly Dictionary<string, Target> Targets = new(StringComparer.Ordinal);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var target = TargetOf(path);
        lock (target)
        {
            if (!Directory.Exists(target.Directory)) Directory.CreateDirectory(target.Directory);
            try
            {
                // A native write that fails is done again through the runtime, which reports the failure as it
                // reports every other file error.
                if (!NativeFiles.FilesAvailable || !TryWriteNatively(target, data))
                {
                    using (var handle = File.OpenHandle(target.Temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                    {
                        RandomAccess.Write(handle, data, 0);
                        RandomAccess.FlushToDisk(handle);
                    }
                    File.Move(target.Temporary, target.Full, overwrite: true);
                }
            }
            catch
            {
                TryDelete(target.Temporary);
                throw;
            }
            FlushDirectory(target);
        }
    }

    // The same steps through the C library, on the paths encoded once: a write makes no garbage.
    private static bool TryWriteNatively(Target target, ReadOnlySpan<byte> data)
    {
        var fd = NativeFiles.Create(target.NativeTemporary, 0b110_110_110); // rw-rw-rw- less the umask, as the runtime creates files
        if (fd < 0) return false;
        var written = true;
        try
        {
            while (!data.IsEmpty)
            {
                var count = NativeFiles.Write(fd, ref System.Runtime.InteropServices.MemoryMarshal.GetReference(data), (nuint)data.Length);
                if (count < 0)
                {
                    if (System.Runtime.InteropServices.Marshal.GetLastPInvokeError() == EINTR) continue;
                    written = false;
                    break;
                }
                data = data[(int)count..];
            }
            written = written && NativeFiles.FlushToDisk(fd) == 0;
        }
        finally
        {
            written = NativeFiles.Close(fd) == 0 && written;
        }
        return written && NativeFiles.Rename(target.NativeTemporary, target.NativeFull) == 0;
    }

    private const int EINTR = 4;

    private static void FlushDirectory(Target target)
    {
        if (!NativeFiles.FilesAvailable)
        {
            FlushDirectory(target.Directory);
            return;
        }
        var fd = NativeFiles.Open(target.NativeDirectory, 0);
        if (fd < 0) return;
        _ = NativeFiles.FlushToDisk(fd);
        _ = NativeFiles.Close(fd);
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
            var fd = NativeFiles.Open(directory, 0);
            if (fd < 0) return false;
            try
            {
                return NativeFiles.FlushToDisk(fd) == 0;
            }
            finally
            {
                _ = NativeFiles.Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static Target TargetOf(string path)
    {
        lock (Targets)
        {
            if (Targets.TryGetValue(path, out var known)) return known;
            var full = Path.GetFullPath(path);
            var directory = Path.GetDirectoryName(full)!;
            var temporary = Path.Combine(directory, $".{Path.GetFileName(full)}.{Environment.ProcessId}.0.tmp");
            var target = new Target(full, directory, temporary);
            Targets[path] = target;
            return target;
        }
    }

    private sealed record Target(string Full, string Directory, string Temporary)
    {
        public byte[] NativeFull { get; } = NativeFiles.Encode(Full);

        public byte[] NativeDirectory { get; } = NativeFiles.Encode(Directory);

        public byte[] NativeTemporary { get; } = NativeFiles.Encode(Temporary);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception) { }
    }
}
