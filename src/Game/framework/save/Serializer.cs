using Engine.Storage;

namespace Corvel;

/// <summary>Reads and writes save files in the persistent data directory.</summary>
public static class Serializer
{
    private static readonly Lock FailureGate = new();
    private static string? persistentDataPath;
    private static string? lastWriteFailure;
    // Each writing thread (the frame thread, the writer thread) encodes into a buffer of its own, kept from write to write.
    [ThreadStatic] private static MemoryStream? encodeBuffer;
    [ThreadStatic] private static BinaryWriter? encoder;
    [ThreadStatic] private static string? writeDirectory, writeFileName, writePath;

    /// <summary>Caches the persistent data directory of the running world.</summary>
    public static void Init(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        persistentDataPath = dataDirectory;
    }

    public static string GetPersistentDataPath() =>
        persistentDataPath ??= Initializer.HostObject?.World.DataDirectory ?? DataDirectory.Default();

    internal static void Reset()
    {
        persistentDataPath = null;
        lock (FailureGate) lastWriteFailure = null;
    }

    /// <summary>
    /// Reads a root record. A missing file gives a new one (with a warning when asked); a file that cannot be
    /// read or decoded is logged as an error and also gives a new one. The file itself is left alone.
    /// </summary>
    public static T Deserialize<T>(string fileName, bool logIfFileNotExists = false) where T : GlobalSave, new()
    {
        var save = Read<T>(fileName, logIfFileNotExists, out var failure);
        if (failure is not null) SaveController.LogError(failure);
        return save;
    }

    /// <summary>As <see cref="Deserialize{T}"/>, but a file that cannot be read is not logged: its failure is given back.</summary>
    internal static T Read<T>(string fileName, bool logIfFileNotExists, out string? failure) where T : GlobalSave, new()
    {
        failure = null;
        var path = Path.Combine(GetPersistentDataPath(), fileName);
        if (!File.Exists(path))
        {
            if (logIfFileNotExists) SaveController.LogWarning("File at path : \"" + path + "\" does not exist.");
            return new T();
        }
        try
        {
            byte[] data;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                if (stream.Length > SaveFileFormat.MaximumFileLength) throw new InvalidDataException($"The file is too large ({stream.Length} bytes; at most {SaveFileFormat.MaximumFileLength} are read).");
                data = new byte[stream.Length];
                stream.ReadExactly(data);
            }
            var save = SaveFileFormat.Read(data);
            if (save is not T typed) throw new InvalidDataException($"The save file does not hold a {typeof(T).Name}.");
            return typed;
        }
        catch (Exception e)
        {
            failure = e.Message;
            return new T();
        }
    }

    /// <summary>
    /// Replaces the file with the record's graph through a temporary file, so a failed write leaves the previous
    /// file whole. A failure is logged; it never reaches the caller.
    /// </summary>
    public static void Serialize<T>(T objectToSerialize, string fileName) where T : GlobalSave => TrySerialize(objectToSerialize, fileName);

    /// <summary>
    /// As <see cref="Serialize{T}"/>; false when the file could not be written. A failure like the one before it (a
    /// full disk, a read-only directory, at every auto-save) is logged once, until a write succeeds again.
    /// </summary>
    internal static bool TrySerialize<T>(T objectToSerialize, string fileName) where T : GlobalSave
    {
        var path = WritePath(fileName);
        try
        {
            var buffer = encodeBuffer ??= new MemoryStream();
            var writer = encoder ??= new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true);
            buffer.SetLength(0);
            SaveFileFormat.Write(objectToSerialize, writer);
            writer.Flush();
            AtomicFile.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            lock (FailureGate) lastWriteFailure = null;
            return true;
        }
        catch (Exception e)
        {
            // The message names the temporary file, which differs each time: the kind of failure is what repeats.
            var kind = path + "|" + e.GetType().FullName + "|" + e.HResult.ToString(System.Globalization.CultureInfo.InvariantCulture);
            lock (FailureGate)
            {
                if (kind == lastWriteFailure) return false;
                lastWriteFailure = kind;
            }
            SaveController.LogError("[Save Controller]: The save file \"" + path + "\" could not be written: " + e.Message);
            return false;
        }
    }

    /// <summary>The path a write of <paramref name="fileName"/> goes to: the last one on this thread, worked out again only when its directory or name changes.</summary>
    internal static string WritePath(string fileName)
    {
        var directory = GetPersistentDataPath();
        if (!ReferenceEquals(directory, writeDirectory) || !string.Equals(fileName, writeFileName, StringComparison.Ordinal) || writePath is null)
        {
            writePath = Path.Combine(directory, fileName);
            writeDirectory = directory;
            writeFileName = fileName;
        }
        return writePath;
    }

    public static bool FileExistsAtPDP(string fileName) => File.Exists(Path.Combine(GetPersistentDataPath(), fileName));

    public static bool FileExistsAtPath(string absolutePath) => File.Exists(absolutePath);

    public static bool FileExistsAtPath(string directoryPath, string fileName) => File.Exists(Path.Combine(directoryPath, fileName));

    public static void DeleteFileAtPDP(string fileName) => File.Delete(Path.Combine(GetPersistentDataPath(), fileName));

    public static void DeleteFileAtPath(string absolutePath) => File.Delete(absolutePath);

    public static void DeleteFileAtPath(string directoryPath, string fileName) => File.Delete(Path.Combine(directoryPath, fileName));
}
