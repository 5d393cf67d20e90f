namespace Engine.Platform;

/// <summary>The screen as the game sees it: size, refresh rate, sleep timeout, target frame rate.</summary>
public sealed class DisplayInfo(int width, int height)
{
    public const int NeverSleep = -1;

    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    /// <summary>Refresh rate as a ratio, for example 60000/1001. Zero when the display does not tell.</summary>
    public uint RefreshNumerator { get; set; } = 60;

    public uint RefreshDenominator { get; set; } = 1;

    /// <summary>Seconds of inactivity before the screen dims; <see cref="NeverSleep"/> keeps it on.</summary>
    public int SleepTimeout { get; set; } = NeverSleep;

    /// <summary>Frames per second the host aims for; -1 for the platform default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public float Aspect => Height == 0 ? 0f : (float)Width / Height;
}
