using System.Runtime;

namespace Desktop;

/// <summary>
/// The runtime's start-up profile, kept in the data directory: each run records which methods it compiled, and the
/// next start has them compiled ahead on background threads while it opens the window and builds its scenes, so
/// that the start's frames do not wait for the compiler. A missing, stale or unreadable profile only means the
/// methods are compiled as they are first called, as without one.
/// </summary>
internal static class StartupProfile
{
    public const string FILE_NAME = "startup.jitprofile";

    public static void Start(string dataDirectory)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            ProfileOptimization.SetProfileRoot(dataDirectory);
            ProfileOptimization.StartProfile(FILE_NAME);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Without the profile the start is only slower.
        }
    }
}
