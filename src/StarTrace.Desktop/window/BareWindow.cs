using Raylib_cs;
using StarTrace.Desktop.Drawing;
using StarTrace.Runtime;

namespace StarTrace.Desktop.Window;

/// <summary>
/// raylib's smallest program, opened as the game's window is: one frame with a line of text in the built-in font,
/// and a dot drawn at the pointer whenever it moves. The start-up and ink-latency benchmarks' yardstick.
/// </summary>
internal static class BareWindow
{
    public static int Run(WindowSettings window)
    {
        if (!DesktopHost.OpenWindow(window)) return 1;
        Draw(null);
        DesktopHost.AnnounceFirstFrame();
        var pointer = Raylib.GetMousePosition();
        while (!Raylib.WindowShouldClose())
        {
            Thread.Sleep(16);
            Raylib.PollInputEvents();
            var now = Raylib.GetMousePosition();
            if (now == pointer) continue;
            pointer = now;
            Draw(pointer);
        }
        Raylib.CloseWindow();
        return 0;
    }

    private static void Draw(System.Numerics.Vector2? dot)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesignScreen.Paper.ToRaylib());
        Raylib.DrawText("An empty window", 190, 200, 20, Color.DarkGray);
        if (dot is { } at) Raylib.DrawCircleV(at, 8f, Color.DarkBlue);
        Raylib.EndDrawing();
    }
}
