namespace Engine;

/// <summary>How a world is set up: the seed, the screen, and where data and content live.</summary>
public sealed class WorldOptions
{
    public int Seed { get; set; } = 12345;

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>The per-user data directory; the platform's default when null.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>The packaged content; the folder "content" beside the executable when null.</summary>
    public string? ContentDirectory { get; set; }

    /// <summary>Headless worlds run on a virtual clock and have no window.</summary>
    public bool Headless { get; set; } = true;
}
