using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Keeps the audio stack's own complaints about a missing device out of the terminal while the device opens:
/// raylib's trace log is silenced for the call, and on Linux the ALSA library's error printer (which writes
/// straight to stderr) is replaced by one that drops the text. The game logs the outcome itself, once.
/// </summary>
internal static unsafe class AudioLibraryQuiet
{
    private static bool alsaSilenced;

    public static void InitAudioDevice()
    {
        SilenceAlsa();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private static void SilenceAlsa()
    {
        if (alsaSilenced || !OperatingSystem.IsLinux()) return;
        alsaSilenced = true;
        // The audio back end opens this same library later; the handler is global to it.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&DropAlsaError);
    }

    // ALSA's handler is variadic; the extra arguments are never read, so a fixed signature is safe to install.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void DropAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }
}
