using Raylib_cs;
using StarTrace.Desktop.Drawing;
using StarTrace.Desktop.Options;
using StarTrace.Runtime;

namespace StarTrace.Desktop.Window;

/// <summary>
/// raylib's smallest program, opened as the game's window is: one frame with a line of text in the built-in font
/// and nothing else. The start-up benchmark's yardstick.
/// </summary>
internal static class BareWindow
{
    public static int Run(DesktopOptions options)
    {
        if (!DesktopHost.OpenWindow(options)) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesignScreen.Paper.ToRaylib());
        Raylib.DrawText("An empty window", 190, 200, 20, Color.DarkGray);
        Raylib.EndDrawing();
        DesktopHost.AnnounceFirstFrame();
        while (!Raylib.WindowShouldClose())
        {
            Thread.Sleep(16);
            Raylib.PollInputEvents();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
