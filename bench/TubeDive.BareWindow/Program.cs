using Raylib_cs;

namespace TubeDive.BareWindow;

/// <summary>
/// Opens a 540×960 window with the flags the game asks for, draws one frame and exits: the
/// least any start of the game can cost, to time the game's own start against.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // The window library crashes the process outright without a display.
            Console.Error.WriteLine("TubeDive.BareWindow: no display (DISPLAY is not set); run it under xvfb-run or in a desktop session.");
            return 1;
        }

        bool multisample = Array.IndexOf(args, "--no-msaa") < 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(540, 960, "TubeDive bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("TubeDive.BareWindow: the window could not be opened.");
            return 1;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(120, 190, 235, 255));
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
