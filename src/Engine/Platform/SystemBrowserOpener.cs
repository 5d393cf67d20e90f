using System.Diagnostics;

namespace Engine.Platform;

/// <summary>Starts the platform's opener directly, without a shell, with the link as one argument.</summary>
public sealed class SystemBrowserOpener : IBrowserOpener
{
    public bool Open(Uri uri)
    {
        try
        {
            var info = OperatingSystem.IsWindows()
                ? new ProcessStartInfo("explorer.exe")
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
            info.UseShellExecute = false;
            info.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
