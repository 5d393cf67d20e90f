namespace Engine.Storage;

/// <summary>Where the game keeps per-user data: the XDG data directory on Linux, the platform's equivalent elsewhere.</summary>
public static class DataDirectory
{
    public const string FolderName = "CorvelRunner";

    public static string Default()
    {
        string root;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, FolderName);
    }
}
