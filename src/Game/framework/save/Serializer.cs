using Engine.Storage;

namespace Corvel;

/// <summary>Reads and writes save files in the persistent data directory.</summary>
public static class Serializer
{
    private static string? persistentDataPath;

    /// <summary>Caches the persistent data directory of the running world.</summary>
    public static void Init(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        persistentDataPath = dataDirectory;
    }

    public static string GetPersistentDataPath() =>
        persistentDataPath ??= Initializer.HostObject?.World.DataDirectory ?? DataDirectory.Default();

    internal static void Reset() => persistentDataPath = null;

    /// <summary>
    /// Reads a root record. A missing file gives a new one (with a warning when asked); a file that cannot be
    /// read or decoded is logged as an error and also gives a new one. The file itself is left alone.
    /// </summary>
    public static T Deserialize<T>(string fileName, bool logIfFileNotExists = false) where T : GlobalSave, new()
    {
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
                if (stream.Length > SaveFileFormat.MaximumFileLength) throw new InvalidDataException($"The save file is too large ({stream.Length} bytes).");
                data = new byte[stream.Length];
                stream.ReadExactly(data);
            }
            var save = SaveFileFormat.Read(data);
            if (save is not T typed) throw new InvalidDataException($"The save file does not hold a {typeof(T).Name}.");
            return typed;
        }
        catch (Exception e)
        {
            SaveController.LogError(e.Message);
            return new T();
        }
    }

    /// <summary>
    /// Replaces the file with the record's graph through a temporary file, so a failed write leaves the previous
    /// file whole. A failure is logged; it never reaches the caller.
    /// </summary>
    public static void Serialize<T>(T objectToSerialize, string fileName) where T : GlobalSave
    {
        try
        {
            var data = SaveFileFormat.Write(objectToSerialize);
            AtomicFile.WriteAllBytes(Path.Combine(GetPersistentDataPath(), fileName), data);
        }
        catch (Exception e)
        {
            SaveController.LogError("[Save Controller]: The save file could not be written: " + e.Message);
        }
    }

    public static bool FileExistsAtPDP(string fileName) => File.Exists(Path.Combine(GetPersistentDataPath(), fileName));

    public static bool FileExistsAtPath(string absolutePath) => File.Exists(absolutePath);

    public static bool FileExistsAtPath(string directoryPath, string fileName) => File.Exists(Path.Combine(directoryPath, fileName));

    public static void DeleteFileAtPDP(string fileName) => File.Delete(Path.Combine(GetPersistentDataPath(), fileName));

    public static void DeleteFileAtPath(string absolutePath) => File.Delete(absolutePath);

    public static void DeleteFileAtPath(string directoryPath, string fileName) => File.Delete(Path.Combine(directoryPath, fileName));
}
