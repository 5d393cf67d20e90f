/*
 * Captures the drawn screen to image files on chosen frame numbers. AfterDraw compares the frame
 * with one single-shot number and with a list, and hands each match to Write, which exports the
 * pixels and logs the outcome. A blank file name in the options turns it all off.
 */
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Writes the requested screenshots after a frame is drawn (see <see cref="HostOptions.ScreenshotFile"/>).</summary>
internal sealed class ScreenshotSchedule(HostOptions options)
{
    private readonly string? file = string.IsNullOrWhiteSpace(options.ScreenshotFile) ? null : options.ScreenshotFile;

    public void AfterDraw(World world, int frame)
    {
        if (file is null) return;
        if (frame == options.ScreenshotFrame) Write(world, file);
        var frames = options.ScreenshotFrames;
        for (var i = 0; i < frames.Count; i++)
        {
            // Listed frames get the number in their name, so a series does not overwrite itself or
            // the single shot above.
            if (frames[i] == frame) Write(world, NumberedName(file, frame));
        }
    }

    /// <summary>"shots/run.png" at frame 120 becomes "shots/run-120.png".</summary>
    public static string NumberedName(string file, int frame)
    {
        var extension = Path.GetExtension(file);
        if (extension.Length == 0) extension = ".png";
        var stem = Path.ChangeExtension(file, null);
        return $"{stem}-{frame}{extension}";
    }

    private static void Write(World world, string path)
    {
        try
        {
            // GetFullPath first, so that a bare "run.png" resolves to the current directory.
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            // Raylib queues draw calls; without this flush, shapes still in the batch would be
            // missing from the image.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib_cs.Raylib.ExportImage(image, path)) world.Log.Error($"The screenshot could not be written to {path}.");
                else world.Log.Info($"Screenshot written to {path}.");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"The screenshot could not be written to {path}: {e.Message}");
        }
    }
}
