using Raylib_cs;

namespace BareWindow;

/// <summary>
/// The yardstick for the game's memory in the window: a bare program that opens the game's window with the game's
/// settings (size, flags, multisampling, vsync) and clears it every frame, for as many frames as asked (default 300).
/// Its peak resident memory is what raylib, the GL driver and the runtime cost before the game adds anything.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 300;
        var width = args.Length > 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 540;
        var height = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 960;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Bare window");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.InitAudioDevice();
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        }
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }
}
