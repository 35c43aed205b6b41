using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using StarTrace.Desktop.Drawing;
using StarTrace.Runtime;

namespace StarTrace.Desktop.Window;

/// <summary>
/// The fair yardstick for start-up: the least a window that shows the game's text must do, done as the game does it.
/// The game's font is read and rasterised on workers while the window opens, its first frame shows a line in that
/// font, and input is then polled every 2 ms with a frame on the 1/60 s beat whenever the pointer moved (a dot at the
/// pointer). Against it, the game's own start costs what its scenes, pictures and world add.
/// </summary>
internal static class FloorWindow
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int PollMilliseconds = 2;

    public static int Run(WindowSettings window, string contentRoot)
    {
        var log = new Log();
        var fonts = TextFonts.Start(Path.Combine(ContentFolders.Folder(contentRoot, ContentFolders.Fonts), TextDrawer.FontFile), log);
        if (!DesktopHost.OpenWindow(window))
        {
            fonts.Dispose();
            return 1;
        }
        var text = new TextDrawer(fonts, log);
        Draw(text, null);
        DesktopHost.AnnounceFirstFrame();
        var clock = Stopwatch.StartNew();
        double nextFrame = FrameSeconds;
        var pointer = Raylib.GetMousePosition();
        bool moved = false;
        while (!Raylib.WindowShouldClose())
        {
            Thread.Sleep(PollMilliseconds);
            Raylib.PollInputEvents();
            var now = Raylib.GetMousePosition();
            moved |= now != pointer;
            pointer = now;
            if (clock.Elapsed.TotalSeconds < nextFrame) continue;
            nextFrame = Math.Max(nextFrame + FrameSeconds, clock.Elapsed.TotalSeconds);
            if (!moved) continue;
            moved = false;
            Draw(text, pointer);
        }
        text.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static void Draw(TextDrawer text, Vector2? dot)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesignScreen.Paper.ToRaylib());
        text.DrawCentred("An empty window", new Vector2(DesignScreen.Width / 2f, 200f), 40f, Color.DarkGray);
        if (dot is { } at) Raylib.DrawCircleV(at, 8f, Color.DarkBlue);
        Raylib.EndDrawing();
    }
}
