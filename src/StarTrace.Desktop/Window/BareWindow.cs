using Raylib_cs;
using StarTrace.Desktop.Options;

namespace StarTrace.Desktop.Window;

/// <summary>A window with one cleared frame and nothing else, opened as the game's window is: the start-up benchmark's yardstick.</summary>
internal static class BareWindow
{
    public static int Run(DesktopOptions options)
    {
        if (!DesktopHost.OpenWindow(options)) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(250, 244, 230, 255));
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
