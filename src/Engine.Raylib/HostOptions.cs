using Engine.Hosting;

namespace Engine.Raylib;

/// <summary>How <see cref="RaylibHost.Run"/> opens the window and when it stops.</summary>
public sealed class HostOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Squad Runner";

    /// <summary>TrueType font for the UI; none lets the UI renderer find one or use raylib's built-in font.</summary>
    public string? FontPath { get; init; }

    /// <summary>PNG written after drawing frame <see cref="ScreenshotFrame"/>; none for no screenshot.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>Frame (counted from 1) after which <see cref="ScreenshotFile"/> is written under exactly that name.</summary>
    public int ScreenshotFrame { get; init; } = 1;

    /// <summary>
    /// More frames to capture; each writes <see cref="ScreenshotFile"/> with "-N" before the extension,
    /// N being the frame number ("shot.png" at frame 120 gives "shot-120.png").
    /// </summary>
    public IReadOnlyList<int> ScreenshotFrames { get; init; } = [];

    /// <summary>Frames to run before closing; 0 runs until the window is closed.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Called with the frame number (from 1) after the window's input is read and before the world's frame runs.</summary>
    public Action<int>? BeforeFrame { get; init; }

    /// <summary>
    /// When set, frames are counted (for <see cref="ScreenshotFrame"/>, <see cref="ScreenshotFrames"/>,
    /// <see cref="BeforeFrame"/> and <see cref="MaxFrames"/>) from the first frame at which it answers true; before
    /// that none is counted. Asked before each frame until then.
    /// </summary>
    public Func<bool>? CountFramesFrom { get; init; }

    /// <summary>Asked before every frame; true closes the window as if the user had.</summary>
    public Func<bool>? ShouldQuit { get; init; }

    /// <summary>
    /// When set, every frame advances the world by exactly this many seconds whatever the real frame took, so a
    /// window run is frame-for-frame the same as a headless one (recordings, screenshots of a given moment).
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Start in borderless full screen (F11 toggles it).</summary>
    public bool StartFullscreen { get; init; }

    /// <summary>Show the frame counter from the start (F3 toggles it).</summary>
    public bool ShowFrameCounter { get; init; }

    /// <summary>When set, receives the real duration of every frame (for the frame counter and the run's report).</summary>
    public FrameTimeRing? FrameTimes { get; init; }

    /// <summary>When set, counts the glyph quads of the UI's texts (for the run's report).</summary>
    public TextDrawFigures? TextFigures { get; init; }

    /// <summary>When set, told when each frame's logic begins (its end is the world's <see cref="World.FrameEnded"/>).</summary>
    public FrameStatistics? Statistics { get; init; }

    /// <summary>Ask for a multisampled framebuffer (the window still opens if the driver has none).</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Runs once the window is open and the presenter's resources are loaded, just before the first frame.</summary>
    public Action? WindowOpened { get; init; }
}
