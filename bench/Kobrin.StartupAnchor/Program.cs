using Raylib_cs;

namespace Kobrin.StartupAnchor;

/// <summary>
/// The yardstick of the game's start-up: the least a Raylib program does to show a window of the game's size,
/// opened, one frame drawn, closed. bench/startup.sh times it as a whole process beside the game.
/// </summary>
public static class Program
{
    public static void Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 1170, "Kobrin");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
    }
}
