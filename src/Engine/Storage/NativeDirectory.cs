using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>The C library calls that flush a directory on Linux and macOS.</summary>
internal static class NativeDirectory
{
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static extern int FlushToDisk(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    public static extern int Close(int fd);
}
