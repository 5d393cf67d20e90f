using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// The C library calls behind atomic replacement on Linux and macOS: a directory's flush, and the temporary file's
/// creation, write, flush and rename on paths encoded once (null-terminated UTF-8), so that a write makes no garbage.
/// Arrays and references of bytes are passed pinned, without copies.
/// </summary>
internal static class NativeFiles
{
    /// <summary>Whether the calls below stand for the platform's files here.</summary>
    public static bool FilesAvailable { get; } = (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && Probe();

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    public static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "creat", SetLastError = true)]
    public static extern int Create(byte[] path, uint mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    public static extern nint Write(int fd, ref byte data, nuint count);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    public static extern int Rename(byte[] from, byte[] to);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static extern int FlushToDisk(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    public static extern int Close(int fd);

    /// <summary>A path as the C library takes it.</summary>
    public static byte[] Encode(string path)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    private static bool Probe()
    {
        try
        {
            // Closing no descriptor fails with EBADF; what matters is that the library and its calls are there.
            _ = Close(-1);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
