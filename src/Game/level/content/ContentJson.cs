using System.Buffers;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Content;

namespace Corvel;

/// <summary>How content files are read: public fields by name, enums by name or number, vectors as [x, y, z].</summary>
public static class ContentJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The longest content file read (16 MiB: far above any real level).</summary>
    public const int MAX_FILE_BYTES = 16 * 1024 * 1024;

    // Files below this are read into a buffer rented from the shared pool (which keeps it for the next file).
    private const int POOLED_FILE_BYTES = 1024 * 1024;

    private static JsonSerializerOptions CreateOptions() =>
        ContentJsonContext.Default.ReadingOptions(new Engine.Rendering.Vector3JsonConverter(allowsSingleNumber: false, shapeMessage: "a position is written as [x, y, z]"));

    /// <summary>Reads one file; a missing or unreadable file is a breach named after the file, never an exception.</summary>
    public static T? Read<T>(string root, string relativePath, ContentReport report, string? listedBy = null) where T : class
    {
        string path;
        try
        {
            var fullRoot = Path.GetFullPath(root);
            path = Path.GetFullPath(Path.Combine(fullRoot, relativePath));
            if (!path.StartsWith(Path.TrimEndingDirectorySeparator(fullRoot) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                report.Add(relativePath, "", listedBy is null ? "the path leaves the content folder" : $"the path leaves the content folder ({listedBy})");
                return null;
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            report.Add(relativePath, "", "the path cannot be used: " + e.Message);
            return null;
        }
        if (!File.Exists(path))
        {
            report.Add(relativePath, "", listedBy is null ? "the file is missing" : $"the file is missing ({listedBy})");
            return null;
        }
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MAX_FILE_BYTES)
            {
                report.Add(relativePath, "", $"the file is {length} bytes long; a content file may have at most {MAX_FILE_BYTES}");
                return null;
            }
            // The file's bytes are needed only while it is read: a rented buffer instead of an array for each file.
            var pooled = length < POOLED_FILE_BYTES;
            var buffer = pooled ? ArrayPool<byte>.Shared.Rent((int)length + 1) : new byte[length + 1];
            try
            {
                var bytes = ReadWhole(path, buffer).Span;
                var value = JsonSerializer.Deserialize(bytes, Options.For<T>());
                if (value is null)
                {
                    report.Add(relativePath, "", "the file holds no record");
                    return null;
                }
                RepeatedKeys.Report(bytes, relativePath, report);
                return (T)ContentNulls.Repair(value, relativePath, report, Options);
            }
            finally
            {
                if (pooled) ArrayPool<byte>.Shared.Return(buffer);
            }
        }
        catch (JsonException e)
        {
            var where = e.Path is null ? "" : $" at {e.Path}";
            var line = e.LineNumber is null ? "" : $" (line {e.LineNumber + 1})";
            report.Add(relativePath, "", $"the file cannot be read{where}{line}: {FirstSentence(e.Message)}");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            report.Add(relativePath, "", "the file cannot be read: " + e.Message);
        }
        catch (IOException e)
        {
            report.Add(relativePath, "", "the file cannot be opened: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            report.Add(relativePath, "", "the file cannot be opened: " + e.Message);
        }
        return null;
    }

    // The whole file, in the buffer unless it has grown past it since its length was taken.
    private static ReadOnlyMemory<byte> ReadWhole(string path, byte[] buffer)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        return total < buffer.Length ? buffer.AsMemory(0, total) : File.ReadAllBytes(path);
    }

    private static string FirstSentence(string message)
    {
        // Drops the path and line tail, which Read words itself: "Bad value. Path: $.x" becomes
        // "Bad value".
        var cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
